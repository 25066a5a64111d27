namespace MiniGolf.Engine;

/// <summary>
/// Loads scenes of the scene list. A load asked for during a frame happens at the end of that
/// frame's updates: every component of the old scene is disabled, then all of it is destroyed
/// (objects kept across loads stay), then the new scene is built and <see cref="SceneLoaded"/> is raised.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private int? _pending;

    internal SceneManager(World world, SceneList list)
    {
        _world = world;
        List = list;
    }

    public SceneList List { get; }
    public int CurrentIndex { get; private set; } = -1;
    public string CurrentName => CurrentIndex >= 0 && CurrentIndex < List.Count ? List[CurrentIndex].Name : "";
    public int Count => List.Count;
    public bool LoadPending => _pending.HasValue;

    /// <summary>Scene loads so far, counting the one being built: 0 before the first. Assets made in code remember it (<see cref="Asset.SceneLoad"/>).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised with the new scene's index after it has been built.</summary>
    public event Action<int>? SceneLoaded;

    /// <summary>The scene objects being made now belong to (the current one outside a load).</summary>
    internal int LoadingSceneIndex { get; private set; } = -1;

    public void Load(int index)
    {
        if (index < 0 || index >= List.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index}; the scene list has {List.Count}.");
        _pending = index;
    }

    public void Load(string name)
    {
        var index = List.IndexOf(name);
        if (index < 0) throw new ArgumentException($"There is no scene named '{name}'.", nameof(name));
        _pending = index;
    }

    /// <summary>Replaces the current scene at once (start-up, tests); inside a frame use <see cref="Load(int)"/>.</summary>
    public void LoadNow(int index)
    {
        Load(index);
        ProcessPendingLoad();
    }

    internal void ProcessPendingLoad()
    {
        if (_pending is not { } index) return;
        _pending = null;

        _world.DestroyObjectsNow(_world.SceneRoots());
        foreach (var s in _world.Systems) s.OnSceneUnloaded(_world);

        CurrentIndex = index;
        LoadingSceneIndex = index;
        LoadCount++;
        _world.BeginBatch();
        try
        {
            List[index].Build(_world);
        }
        catch (Exception e)
        {
            // The old scene is gone and the new one did not build: there is no current scene.
            CurrentIndex = -1;
            _world.Log.Write(LogLevel.Error, $"Scene {index} \"{List[index].Name}\" failed to load: {e.Message}");
            throw;
        }
        finally
        {
            _world.EndBatch();
            LoadingSceneIndex = index;
        }
        _world.Log.Write(LogLevel.Info, $"Scene {index} \"{List[index].Name}\" loaded");
        SceneLoaded?.Invoke(index);
    }
}
