namespace MiniGolf.Engine;

/// <summary>
/// The game's scenes by index (0 the main menu, then the holes, then a transition scene), each with
/// a name and the code that builds it into a world (from a scene file, or in code for tests).
/// </summary>
public sealed class SceneList
{
    private readonly List<SceneEntry> _scenes = [];

    public int Count => _scenes.Count;
    public IReadOnlyList<SceneEntry> Scenes => _scenes;
    public SceneEntry this[int index] => _scenes[index];

    public SceneList Add(string name, Action<World> build)
    {
        _scenes.Add(new SceneEntry(_scenes.Count, name, build));
        return this;
    }

    public int IndexOf(string name) => _scenes.FindIndex(s => s.Name == name);
}

public sealed record SceneEntry(int Index, string Name, Action<World> Build);
