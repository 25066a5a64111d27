using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, an active flag, a transform and an ordered
/// list of components. Objects belong to one <see cref="World"/>; create them with
/// <see cref="World.CreateObject"/> or the constructor, which uses the world running on this thread.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    public SceneObject(string name = "Object") : this(World.Current, name) { }

    internal SceneObject(World world, string name)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        SceneIndex = world.Scenes.LoadingSceneIndex;
        world.Register(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The scene this object was made in; -1 once it has been kept across scene loads.</summary>
    public int SceneIndex { get; internal set; }
    public bool IsPersistent => SceneIndex == -1;

    /// <summary>True from the moment the object is destroyed (at the end of the frame) on.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The collision callbacks the live components override, as of <see cref="CollisionKindsAt"/> (physics keeps it).</summary>
    internal CollisionListeners.Kinds CollisionKinds;
    internal int CollisionKindsAt = -1;
    internal bool DestroyRequested { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public string LayerName => Layers.NameOf(Layer);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var wasActive = ActiveInHierarchy;
        _activeSelf = active;
        var isActive = ActiveInHierarchy;
        if (wasActive != isActive) PropagateActivation(isActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Attaches a component made elsewhere (a scene file or a copy). Its create and enable callbacks
    /// run now when the object is active; it joins the frame callbacks at the next phase of the frame.
    /// </summary>
    public Component AddComponent(Component component)
    {
        if (component.SceneObjectOrNull is not null) throw new InvalidOperationException("The component is already attached to an object.");
        component.Attach(this);
        _components.Add(component);
        World.RegisterComponent(component);
        component.Activate();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of that type, allocating nothing; their count.</summary>
    public int GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        return results.Count;
    }

    /// <summary>The first such component on this object or any descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null) return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) as <see cref="GetComponentsInChildren{T}(bool)"/> does, allocating nothing; their count.</summary>
    public int GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
        return results.Count;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    public override string ToString() => Name;

    // ---- conveniences that act on the world this object lives in ----

    public static SceneObject? Find(string name) => World.Current.Find(name);
    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);
    public static void Destroy(SceneObject obj, float delaySeconds = 0f) => obj.World.Destroy(obj, delaySeconds);
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation) =>
        original.World.Instantiate(original, position, rotation);
    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        World.Current.Instantiate(template, position, rotation);

    // ---- engine internals ----

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void OnParentChanged()
    {
        // Moving under an inactive parent (or out of one) changes what is active.
        foreach (var c in _components)
            if (ActiveInHierarchy) c.Activate(); else c.Deactivate();
        foreach (var child in Transform.Children) child.SceneObject.OnParentChanged();
    }

    private void PropagateActivation(bool active)
    {
        // Components of a parent change before those of its children, in list order.
        foreach (var c in _components.ToArray())
            if (active) c.Activate(); else c.Deactivate();
        foreach (var child in Transform.Children.ToArray())
            if (child.SceneObject._activeSelf) child.SceneObject.PropagateActivation(active);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.SceneObject.CollectInChildren(list, includeInactive);
    }
}
