/*
 * Sets up a real folder of scene and template JSON under the system temp directory, with a loader
 * and a headless world, so a test can write a file, load it and look at the resulting objects. The
 * constructor writes the shared templates and opens the host; a test then adds files with Scene or
 * Template and reads them into the host's world with Load or LoadFails. UseSceneList replaces the
 * host, so World, Live and Load refer to the new world from then on. Dispose ends the host before
 * it deletes the folder.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Scenes;

/// <summary>
/// A throw-away content folder (Scenes/, Templates/) with a few shared templates, a loader for it
/// and a headless host whose world knows a "box" mesh.
/// </summary>
public sealed class SceneFolder : IDisposable
{
    public SceneFolder(SceneList? sceneList = null)
    {
        ComponentTypes.RegisterAssembly(typeof(Spinner).Assembly);
        Root = Directory.CreateTempSubdirectory("scenefiles-").FullName;
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(System.IO.Path.Combine(Root, "Templates"));
        Loader = new SceneFileLoader(Root);

        // Target names "Cloth", which is not written here as an object: it comes from the template
        // nested under Pole, two levels down.
        Template("Flag", """
            { "name": "Flag", "tag": "Flag",
              "transform": { "position": [9, 9, 9], "scale": [1, 3, 1] },
              "components": [ { "type": "Spinner", "fields": { "Speed": 1, "Laps": 4, "Target": "Cloth" } } ],
              "children": [ { "name": "Pole", "children": [ { "template": "Cloth" } ] } ] }
            """);
        Template("Cloth", """{ "components": [ { "type": "Spinner", "fields": { "Target": "Ball" } } ] }""");
        // Inner includes Loop again, so expanding this template has no natural end.
        Template("Loop", """{ "name": "Loop", "children": [ { "name": "Inner", "children": [ { "template": "Loop" } ] } ] }""");
        // Laps is an int, so 1.5 cannot fit it; the bad value sits in a child, below an otherwise
        // good root.
        Template("Broken", """{ "name": "Broken", "children": [ { "name": "Arm", "components": [ { "type": "Spinner", "fields": { "Laps": 1.5 } } ] } ] }""");
        Host = new HeadlessHost(new WorldOptions { SceneList = sceneList });
        Host.World.Assets.Register("box", Box);
    }

    public string Root { get; }
    public SceneFileLoader Loader { get; }
    public HeadlessHost Host { get; private set; }
    public World World => Host.World;
    /// <summary>
    /// One triangle. The initializer runs before the constructor body, so the mesh exists when it
    /// is registered.
    /// </summary>
    public Mesh Box { get; } = new("box", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);

    /// <summary>Starts the host again with a scene list (read from this folder).</summary>
    public void UseSceneList(SceneList list)
    {
        // The new world has its own assets, so "box" is registered again; Root, Loader and the
        // files written so far carry over.
        Host.Dispose();
        Host = new HeadlessHost(new WorldOptions { SceneList = list });
        Host.World.Assets.Register("box", Box);
    }

    public string Scene(string name, string json) => Write("Scenes", name, json);

    public string Template(string name, string json) => Write("Templates", name, json);

    public IReadOnlyList<SceneObject> Load(string sceneName)
    {
        World.MakeCurrent();
        return Loader.LoadScene(World, sceneName);
    }

    /// <summary>
    /// Assert.Throws wants exactly SceneFileException, not a derived type, and hands it back so the
    /// test can check its details.
    /// </summary>
    public SceneFileException LoadFails(string sceneName) => Assert.Throws<SceneFileException>(() => Load(sceneName));

    /// <summary>The objects of the world that are still alive.</summary>
    public List<SceneObject> Live => World.Objects.Where(o => !o.IsDestroyed).ToList();

    /// <summary>
    /// An existing file of the same name is overwritten, the shared templates included.
    /// </summary>
    private string Write(string folder, string name, string json)
    {
        var path = System.IO.Path.Combine(Root, folder, name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Root, recursive: true);
    }
}
