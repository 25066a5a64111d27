namespace MiniGolf.Engine;

/// <summary>
/// Something copies of a scene object can be made from: a scene-file template or an object built in
/// code. <see cref="World.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/>
/// builds a fresh object from it, placed at a position and rotation.
/// </summary>
public abstract class Template
{
    protected Template(string name) => Name = name;

    public string Name { get; }

    /// <summary>Builds the object (with its children and components) in the given world, at the origin.</summary>
    public abstract SceneObject Build(World world);
}

/// <summary>A template built by code.</summary>
public sealed class CodeTemplate(string name, Func<World, SceneObject> build) : Template(name)
{
    public override SceneObject Build(World world) => build(world);
}
