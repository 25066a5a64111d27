using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>
/// A template read from a file in the templates folder (Content/Templates/name.json): one object
/// definition, written like an object of a scene file, that scenes use by name and code instantiates
/// with <see cref="World.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/>.
/// Object references inside it are looked up among its own objects first, then in the world.
/// </summary>
public sealed class TemplateFile : Template
{
    private readonly SceneFileLoader _loader;

    internal TemplateFile(string name, string path, JsonElement root, SceneFileLoader loader) : base(name)
    {
        Path = path;
        Root = root;
        _loader = loader;
    }

    /// <summary>The file the template was read from.</summary>
    public string Path { get; }

    internal JsonElement Root { get; }

    /// <summary>Builds a fresh copy at the origin; a fault in the file throws <see cref="SceneFileException"/> and leaves nothing behind.</summary>
    public override SceneObject Build(World world) =>
        SceneBuild.Run(world, _loader, Path, build => build.BuildTemplateInstance(this));
}
