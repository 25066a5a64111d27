using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// One running game: its objects and components, clock, input, scenes, settings, log, backend and
/// systems, and the frame loop that drives them (the order is documented on <see cref="Component"/>).
/// The world that is running on a thread is <see cref="Current"/>; the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="Screen"/> ...) speak to it.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>Counts components going live or leaving, so caches of who listens can tell when they are stale.</summary>
    internal int LiveComponentChanges;

    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _pendingFirstFrame = [];
    private readonly List<Component> _frameList = [];
    private readonly List<Component> _afterFrameList = [];
    private readonly List<Component> _guiList = [];
    private readonly List<Component> _sequenceOwners = [];
    private readonly List<SceneObject> _toDestroy = [];
    private readonly List<Component> _componentsToDestroy = [];
    private readonly List<(SceneObject Obj, float Remaining)> _delayedDestroys = [];
    private readonly List<IWorldSystem> _systems = [];
    private readonly List<Component> _deferredActivation = [];
    private readonly Dictionary<Type, object> _locals = [];
    private readonly List<object> _localsInOrder = [];
    private readonly Dictionary<Type, TypeIndex> _byType = [];
    private int _componentsVersion;
    private int _batchDepth;
    private bool _dirtyLists;
    private double _accumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Options = options;
        Clock = new Clock();
        Input = new InputState(options.Platform == RuntimePlatform.Phone);
        Log = options.Log ?? new ConsoleLog();
        Settings = options.Settings ?? new MemorySettingsStore();
        Backend = options.Backend ?? new HeadlessBackend();
        Scenes = new SceneManager(this, options.SceneList ?? new SceneList());
        Assets = new AssetRegistry();
        Random = new GameRandom(options.RandomSeed);
        MakeCurrent();
    }

    /// <summary>The world running on this thread.</summary>
    public static World Current => _current ?? throw new InvalidOperationException("No game world is running on this thread.");
    public static bool HasCurrent => _current is not null;

    public WorldOptions Options { get; }

    /// <summary>Where the input comes from instead of the backend's devices (a replay); null for the devices.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>When set, every frame's real time and raw input are kept in it.</summary>
    public InputRecording? Recording { get; set; }

    /// <summary>Game time not yet stepped by physics (less than one fixed step); a replay restores the recording's.</summary>
    public double PhysicsCarry
    {
        get => _accumulator;
        set => _accumulator = double.IsFinite(value) && value >= 0 ? value : 0;
    }
    public Clock Clock { get; }
    public InputState Input { get; }
    public ILog Log { get; }
    public ISettingsStore Settings { get; }
    public IBackend Backend { get; }
    public SceneManager Scenes { get; }
    public AssetRegistry Assets { get; }
    public GameRandom Random { get; }
    public RuntimePlatform Platform => Options.Platform;
    public bool QuitRequested { get; private set; }
    public IReadOnlyList<SceneObject> Objects => _objects;
    public IReadOnlyList<IWorldSystem> Systems => _systems;

    /// <summary>Objects that survive scene loads.</summary>
    public IEnumerable<SceneObject> PersistentObjects => _objects.Where(o => o.IsPersistent && !o.IsDestroyed);

    public void MakeCurrent() => _current = this;

    public void RequestQuit()
    {
        Log.Info("Quit requested");
        QuitRequested = true;
    }

    // ---- systems ----

    public void AddSystem(IWorldSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public T? GetSystem<T>() where T : class, IWorldSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    public void RemoveSystem(IWorldSystem system) => _systems.Remove(system);

    // ---- state of the layers above the engine ----

    /// <summary>
    /// This world's own <typeparamref name="T"/>, made on first use. Higher layers keep here what
    /// belongs to one running game (event lists, flags, a network client), as the engine keeps its
    /// clock and input on the world, so that two worlds never share it; their static facades reach it
    /// through <see cref="Current"/>. Disposable ones are disposed with the world, newest first.
    /// </summary>
    public T Local<T>() where T : class, new() => Local(static _ => new T());

    /// <inheritdoc cref="Local{T}()"/>
    /// <param name="create">Makes the instance the first time it is asked for.</param>
    public T Local<T>(Func<World, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_locals.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = create(this) ?? throw new InvalidOperationException($"The world's {typeof(T).Name} was made as null.");
        _locals.Add(typeof(T), made);
        _localsInOrder.Add(made);
        return made;
    }

    /// <summary>This world's <typeparamref name="T"/> if it has been made; nothing is made here.</summary>
    public bool TryGetLocal<T>([NotNullWhen(true)] out T? value) where T : class
    {
        if (_locals.TryGetValue(typeof(T), out var found))
        {
            value = (T)found;
            return true;
        }
        value = null;
        return false;
    }

    // ---- objects ----

    public SceneObject CreateObject(string name = "Object") => new(this, name);

    /// <summary>
    /// The first active object with that name. "a/b" finds the active child b of an active object a
    /// anywhere in the hierarchy; "/a/b" only where a is a root object.
    /// </summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            bool fromRoot = name.StartsWith('/');
            var parts = name.Trim('/').Split('/');
            foreach (var start in _objects)
            {
                if (start.Name != parts[0] || !start.ActiveInHierarchy || start.IsDestroyed) continue;
                if (fromRoot && start.Transform.Parent is not null) continue;
                var t = start.Transform;
                for (int i = 1; i < parts.Length && t is not null; i++) t = t.Find(parts[i]);
                if (t is not null && t.SceneObject.ActiveInHierarchy) return t.SceneObject;
            }
            return null;
        }
        foreach (var o in _objects)
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active objects of that tag, allocating nothing; their count.</summary>
    public int FindAllWithTag(string tag, List<SceneObject> results)
    {
        results.Clear();
        foreach (var o in _objects)
            if (o.Tag == tag && !o.IsDestroyed && o.ActiveInHierarchy) results.Add(o);
        return results.Count;
    }

    /// <summary>The first enabled component of that type on an active object.</summary>
    public T? FindObjectOfType<T>() where T : Component
    {
        var all = ComponentsOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsLive) return all[i];
        return null;
    }

    /// <summary>The enabled components of that type on active objects, in the order they were made, in a new list.</summary>
    public List<T> FindObjectsOfType<T>() where T : Component
    {
        var list = new List<T>();
        FindObjectsOfType(list);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the enabled components of that type on
    /// active objects, in the order they were made, allocating nothing once the list has grown; their count.
    /// </summary>
    public int FindObjectsOfType<T>(List<T> results) where T : Component
    {
        results.Clear();
        var all = ComponentsOf<T>();
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsLive) results.Add(all[i]);
        return results.Count;
    }

    /// <summary>
    /// Every component of that type in the world, live or not (callers check <see cref="Component.IsLive"/>),
    /// in the order they were made: kept per type and made again only after components are added or
    /// removed, so looking up a type costs no walk over the whole world and allocates nothing. Read it
    /// through at once; it changes when components come and go.
    /// </summary>
    internal List<T> ComponentsOf<T>() where T : Component
    {
        if (!_byType.TryGetValue(typeof(T), out var index)) _byType[typeof(T)] = index = new TypeIndex<T>();
        var typed = (TypeIndex<T>)index;
        if (typed.Version != _componentsVersion)
        {
            typed.All.Clear();
            foreach (var c in _components)
                if (c is T t) typed.All.Add(t);
            typed.Version = _componentsVersion;
        }
        return typed.All;
    }

    private abstract class TypeIndex
    {
        public int Version = -1;
    }

    private sealed class TypeIndex<T> : TypeIndex where T : Component
    {
        public readonly List<T> All = [];
    }

    /// <summary>Keeps a root object and its children alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent is not null) obj.Transform.SetParent(null);
        MarkPersistent(obj);
    }

    /// <summary>Destroys the object and its children at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delaySeconds = 0f)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroys.Add((obj, delaySeconds));
            return;
        }
        obj.DestroyRequested = true;
        _toDestroy.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || component.DestroyRequested) return;
        component.DestroyRequested = true;
        _componentsToDestroy.Add(component);
    }

    /// <summary>A copy of an object (its components' field values and its children) at a position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation)
    {
        BeginBatch();
        try
        {
            var copy = CopyHierarchy(original, null);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            return copy;
        }
        finally { EndBatch(); }
    }

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        BeginBatch();
        try
        {
            var obj = template.Build(this);
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            return obj;
        }
        finally { EndBatch(); }
    }

    /// <summary>A copy of a template at a position, keeping the rotation the template itself gives its object.</summary>
    public SceneObject Instantiate(Template template, Vector3 position)
    {
        BeginBatch();
        try
        {
            var obj = template.Build(this);
            obj.Transform.Position = position;
            return obj;
        }
        finally { EndBatch(); }
    }

    /// <summary>
    /// While a batch is open, components added to objects wait with their create and enable callbacks
    /// until the batch closes, so that a whole scene or template exists before any of it runs.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        var pending = _deferredActivation.ToArray();
        _deferredActivation.Clear();
        foreach (var c in pending)
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) c.Activate();
    }

    internal bool Batching => _batchDepth > 0;

    // ---- the frame loop ----

    /// <summary>Runs one frame with the given real time since the last one.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        MakeCurrent();
        // 1. input
        Input.BeginFrame(InputSource ?? Backend.InputSource);
        Recording?.Capture(realDeltaSeconds, Input.Raw);
        // 2. time
        Clock.Advance(realDeltaSeconds);
        // 3. network queue (and any other start-of-frame system)
        foreach (var s in _systems) s.OnFrameStart(this);
        // 4. fixed physics steps
        RunFixedSteps();
        // 5.-8. component callbacks
        RunFirstFrames();
        RunList(_frameList, static c => c.CallFrame());
        RunSequences();
        RunList(_afterFrameList, static c => c.CallAfterFrame());
        TickDelayedDestroys();
        // 9. scene load
        Scenes.ProcessPendingLoad();
        // 10. drawing and GUI passes
        var alpha = (float)(_accumulator / Clock.FixedDeltaTime);
        foreach (var s in _systems) s.OnBeforeDraw(this, alpha);
        Backend.DrawFrame(this, alpha);
        // 11. destruction
        ProcessDestroys();
        CompactLists();
    }

    /// <summary>
    /// Calls every live component's GUI callback for one GUI event, then the systems' (see
    /// <see cref="IWorldSystem.OnGui"/>); the backend runs the passes.
    /// </summary>
    public void RunGuiPass(GuiEventType eventType)
    {
        Gui.CurrentEventType = eventType;
        RunList(_guiList, static c => c.CallGui());
        // engine layers that draw over the game come last, so they are drawn on top
        foreach (var s in _systems) s.OnGui(this);
    }

    private void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        _accumulator += Clock.DeltaTime;
        int steps = 0;
        Clock.InFixedStep = true;
        try
        {
            while (_accumulator >= step - 1e-7 && steps < Clock.MaxStepsPerFrame)
            {
                foreach (var s in _systems) s.OnFixedStep(this, step);
                _accumulator -= step;
                Clock.FixedTime += step;
                steps++;
            }
        }
        finally { Clock.InFixedStep = false; }
        if (_accumulator < 0) _accumulator = 0;
        // After a stall drop the time we could not catch up with rather than spiral.
        if (steps == Clock.MaxStepsPerFrame && _accumulator > step) _accumulator = step * 0.999;
        Clock.StepsThisFrame = steps;
    }

    private void RunFirstFrames()
    {
        int count = _pendingFirstFrame.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _pendingFirstFrame[i];
            if (c.IsLive && !c.HadFirstFrame) c.CallFirstFrame();
        }
        // keep those still waiting (disabled ones, and ones added during this phase)
        _pendingFirstFrame.RemoveAll(static c => c.HadFirstFrame || c.IsDestroyed);
    }

    private static void RunList(List<Component> list, Action<Component> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsLive && c.HadFirstFrame) call(c);
        }
    }

    private void RunSequences()
    {
        var game = Clock.DeltaTime;
        var real = Clock.UnscaledDeltaTime;
        // A sequence that one component starts from another's sequence begins in this same pass, as
        // one started earlier in the frame does (and as a component's own further sequences do).
        for (int i = 0; i < _sequenceOwners.Count; i++)
        {
            var c = _sequenceOwners[i];
            if (c.IsLive) c.ResumeSequences(game, real);
        }
        _sequenceOwners.RemoveAll(static c => !c.HasSequences);
    }

    private void TickDelayedDestroys()
    {
        for (int i = 0; i < _delayedDestroys.Count; i++)
        {
            var (obj, remaining) = _delayedDestroys[i];
            remaining -= Clock.DeltaTime;
            if (remaining <= 0f || obj.IsDestroyed)
            {
                if (!obj.IsDestroyed) Destroy(obj);
                _delayedDestroys.RemoveAt(i--);
            }
            else _delayedDestroys[i] = (obj, remaining);
        }
    }

    internal void ProcessDestroys()
    {
        while (_componentsToDestroy.Count > 0 || _toDestroy.Count > 0)
        {
            var comps = _componentsToDestroy.ToArray();
            _componentsToDestroy.Clear();
            foreach (var c in comps)
            {
                c.DestroyNow();
                c.SceneObject.RemoveComponent(c);
                _dirtyLists = true;
            }
            var objs = _toDestroy.ToArray();
            _toDestroy.Clear();
            DestroyObjectsNow(objs);
        }
    }

    /// <summary>Disables every component of the objects (and their children) first, then destroys them all.</summary>
    internal void DestroyObjectsNow(IReadOnlyList<SceneObject> roots)
    {
        var all = new List<SceneObject>();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var r in roots) Collect(r, all, seen);
        foreach (var o in all)
            foreach (var c in o.Components.ToArray()) c.Deactivate();
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray()) c.DestroyNow();
            o.IsDestroyed = true;
        }
        foreach (var r in roots)
            if (r.Transform.Parent is { } p && !p.SceneObject.IsDestroyed) r.Transform.SetParent(null, false);
        _dirtyLists = true;

        // in order, each once (a set beside the list: a scene holds hundreds of objects)
        static void Collect(SceneObject o, List<SceneObject> into, HashSet<SceneObject> seen)
        {
            if (o.IsDestroyed || !seen.Add(o)) return;
            into.Add(o);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, seen);
        }
    }

    private void CompactLists()
    {
        if (!_dirtyLists) return;
        _dirtyLists = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        if (_components.RemoveAll(static c => c.IsDestroyed) > 0) _componentsVersion++;
        _frameList.RemoveAll(static c => c.IsDestroyed);
        _afterFrameList.RemoveAll(static c => c.IsDestroyed);
        _guiList.RemoveAll(static c => c.IsDestroyed);
        _pendingFirstFrame.RemoveAll(static c => c.IsDestroyed);
    }

    // ---- registration, called by SceneObject and Component ----

    internal void Register(SceneObject obj) => _objects.Add(obj);

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        _componentsVersion++;
        var overrides = CallbackOverrides.Of(c.GetType());
        if (overrides.Frame) _frameList.Add(c);
        if (overrides.AfterFrame) _afterFrameList.Add(c);
        if (overrides.Gui) _guiList.Add(c);
        _pendingFirstFrame.Add(c);
    }

    internal void DeferActivation(Component c) => _deferredActivation.Add(c);

    internal void ScheduleSequences(Component c)
    {
        if (!_sequenceOwners.Contains(c)) _sequenceOwners.Add(c);
    }

    /// <summary>Every object of the current scene (not the persistent ones), roots first.</summary>
    internal List<SceneObject> SceneRoots() =>
        _objects.Where(o => !o.IsDestroyed && !o.IsPersistent && o.Transform.Parent is null).ToList();

    private void MarkPersistent(SceneObject obj)
    {
        obj.SceneIndex = -1;
        foreach (var child in obj.Transform.Children) MarkPersistent(child.SceneObject);
    }

    private SceneObject CopyHierarchy(SceneObject original, Transform? parent)
    {
        var copy = CreateObject(original.Name);
        copy.Tag = original.Tag;
        copy.Layer = original.Layer;
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = original.Transform.LocalPosition;
        copy.Transform.LocalRotation = original.Transform.LocalRotation;
        copy.Transform.LocalScale = original.Transform.LocalScale;
        if (!original.ActiveSelf) copy.SetActive(false);
        foreach (var c in original.Components)
            if (!c.IsDestroyed) copy.AddComponent(c.CloneUnattached());
        foreach (var child in original.Transform.Children) CopyHierarchy(child.SceneObject, copy.Transform);
        return copy;
    }

    /// <summary>
    /// Ends the world: its objects go (their disable and destroy callbacks run with this world current,
    /// so they reach this world's state whichever world was running), then its disposable locals, its
    /// systems, backend, settings and log. The world that was current before stays so.
    /// </summary>
    public void Dispose()
    {
        var before = _current;
        _current = this;
        try
        {
            DestroyObjectsNow(_objects.Where(o => o.Transform.Parent is null && !o.IsDestroyed).ToList());
            for (int i = _localsInOrder.Count - 1; i >= 0; i--) (_localsInOrder[i] as IDisposable)?.Dispose();
            foreach (var s in _systems.ToArray()) (s as IDisposable)?.Dispose();
            Backend.Dispose();
            (Settings as IDisposable)?.Dispose();
            (Log as IDisposable)?.Dispose();
        }
        finally
        {
            _current = before == this ? null : before;
        }
    }
}
