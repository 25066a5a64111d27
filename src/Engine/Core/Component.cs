using System.Collections;
using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// A behaviour attached to one scene object. The engine calls it back in this order, once per frame:
/// <list type="number">
/// <item>input is polled;</item>
/// <item>time advances (delta = real delta, capped, times the time scale);</item>
/// <item>the networking message queue is dispatched, if it is running;</item>
/// <item>fixed physics steps of 0.02 s for the accumulated game time, each followed by its
///   <see cref="OnCollisionBegin"/>, <see cref="OnCollisionContinue"/>, <see cref="OnCollisionEnd"/>,
///   <see cref="OnTriggerEnter"/> and <see cref="OnTriggerLeave"/> callbacks;</item>
/// <item><see cref="OnFirstFrame"/> for components that have not had a frame yet;</item>
/// <item><see cref="OnFrame"/>;</item>
/// <item>timed sequences resume;</item>
/// <item><see cref="OnAfterFrame"/>;</item>
/// <item>a requested scene load happens;</item>
/// <item>drawing: the 3D scene, the GUI elements, then <see cref="OnGui"/> once per GUI event
///   (layout, input events, repaint);</item>
/// <item>objects destroyed during the frame go (<see cref="OnDisable"/>, then <see cref="OnDestroy"/>).</item>
/// </list>
/// <see cref="OnCreate"/> runs once, when the component is first attached to an active object (or
/// when its object first becomes active); <see cref="OnEnable"/> follows at once and runs again each
/// time the component or its object is switched back on, always before its first frame.
/// <see cref="OnDisable"/> runs when it is switched off, its object is deactivated, or it is destroyed.
/// A component that is disabled, or on an inactive object, gets no callbacks but these.
/// Components added during a frame are called from the next phase of the frame on.
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;
    private List<Sequence>? _sequences;
    private ComponentListeners.Listener[]? _listeners;
    private Delegate[]? _handlers;

    /// <summary>The collision callbacks this component's type overrides, once physics has asked.</summary>
    internal CollisionListeners.Kinds? CollisionKinds;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    internal SceneObject? SceneObjectOrNull => _sceneObject;
    public Transform Transform => SceneObject.Transform;
    public World World => SceneObject.World;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>Switches the component's frame callbacks on or off.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject is null || !_sceneObject.ActiveInHierarchy) return;
            if (value) Activate(); else Deactivate();
        }
    }

    public bool IsActiveAndEnabled => IsLive;
    public bool IsDestroyed { get; private set; }

    internal bool IsCreated { get; private set; }
    internal bool IsLive { get; private set; }
    internal bool HadFirstFrame { get; set; }
    internal bool DestroyRequested { get; set; }

    protected virtual void OnCreate() { }

    /// <summary>
    /// After a scene file, a template or <see cref="ComponentValues"/> has set this component's fields (the
    /// objects they name found), before anything runs: the place to read what the values name, such as a
    /// file, rather than in a setter. Throw to refuse them (a <see cref="FieldValueException"/> names the
    /// field); the load then fails with the file, the object and the field.
    /// </summary>
    protected virtual void OnValuesSet() { }

    internal void CallValuesSet() => OnValuesSet();
    protected virtual void OnEnable() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnGui() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnCollisionBegin(Collision collision) { }
    protected internal virtual void OnCollisionContinue(Collision collision) { }
    protected internal virtual void OnCollisionEnd(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerLeave(Collider other) { }

    // ---- timed sequences ----

    /// <summary>
    /// Starts a timed sequence: an iterator that yields null (next frame), <see cref="Wait.Seconds"/>
    /// (game time), <see cref="Wait.RealSeconds"/> (real time) or another iterator (run to its end first).
    /// It runs until it ends, <see cref="StopAllSequences"/> is called, or the object is deactivated or destroyed.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine)
    {
        var sequence = new Sequence(routine);
        if (!IsLive) { sequence.Stop(); return sequence; }
        (_sequences ??= []).Add(sequence);
        World.ScheduleSequences(this);
        return sequence;
    }

    public void StopAllSequences()
    {
        if (_sequences is null) return;
        foreach (var s in _sequences) s.Stop();
        _sequences.Clear();
    }

    internal bool HasSequences => _sequences is { Count: > 0 };

    internal void ResumeSequences(float gameDelta, float realDelta)
    {
        if (_sequences is null) return;
        for (int i = 0; i < _sequences.Count && IsLive; i++)
        {
            var s = _sequences[i];
            if (s.IsRunning && s.Advance(gameDelta, realDelta, this)) continue;
            // A sequence may stop all of its component's sequences (itself included) while it runs,
            // and start new ones: find where it stands now before taking it out.
            int at = _sequences.IndexOf(s);
            if (at >= 0)
            {
                _sequences.RemoveAt(at);
                if (at <= i) i--;
            }
            else
            {
                // The list was cleared: whatever it holds now was started during this pass.
                i = -1;
            }
        }
    }

    // ---- conveniences ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? FindObjectOfType<T>() where T : Component => World.FindObjectOfType<T>();
    public List<T> FindObjectsOfType<T>() where T : Component => World.FindObjectsOfType<T>();
    /// <summary>Fills the list (cleared first) without allocating; see <see cref="World.FindObjectsOfType{T}(List{T})"/>.</summary>
    public int FindObjectsOfType<T>(List<T> results) where T : Component => World.FindObjectsOfType(results);
    public static void Destroy(SceneObject obj, float delaySeconds = 0f) => obj.World.Destroy(obj, delaySeconds);
    public static void Destroy(Component component) => component.World.Destroy(component);
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) => World.Instantiate(original, position, rotation);
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);

    // ---- engine internals: the world calls these, guarded so each runs once per change ----

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal void Activate()
    {
        if (IsDestroyed || IsLive || !_enabled || _sceneObject is null || !_sceneObject.ActiveInHierarchy) return;
        if (_sceneObject.World.Batching)
        {
            _sceneObject.World.DeferActivation(this);
            return;
        }
        if (!IsCreated)
        {
            IsCreated = true;
            OnCreate();
            if (!_enabled || !_sceneObject.ActiveInHierarchy || IsDestroyed) return;
        }
        IsLive = true;
        _sceneObject.World.LiveComponentChanges++;
        _listeners ??= ComponentListeners.Of(GetType());
        if (_listeners.Length > 0) ComponentListeners.Add(this, _listeners, ref _handlers);
        OnEnable();
    }

    internal void Deactivate()
    {
        if (!IsLive) return;
        IsLive = false;
        if (_sceneObject is { } owner) owner.World.LiveComponentChanges++;
        StopAllSequences();
        try { OnDisable(); }
        finally
        {
            if (_listeners is { Length: > 0 } listeners && _handlers is { } handlers) ComponentListeners.Remove(listeners, handlers);
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        Deactivate();
        IsDestroyed = true;
        if (IsCreated) OnDestroy();
    }

    internal void CallFirstFrame() { HadFirstFrame = true; OnFirstFrame(); }
    internal void CallFrame() => OnFrame();
    internal void CallAfterFrame() => OnAfterFrame();
    internal void CallGui() => OnGui();

    /// <summary>Copy for templates: the field values without the engine's bookkeeping.</summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy._sceneObject = null;
        copy._sequences = null;
        copy._handlers = null;
        copy.IsCreated = false;
        copy.IsLive = false;
        copy.HadFirstFrame = false;
        copy.DestroyRequested = false;
        copy.IsDestroyed = false;
        copy.OnCloned();
        return copy;
    }

    /// <summary>Lets a component give its copy fresh state (lists, native handles) after it has been copied.</summary>
    protected virtual void OnCloned() { }
}
