using System.Collections.Concurrent;
using System.Reflection;

namespace MiniGolf.Engine;

/// <summary>
/// Which collision callbacks a component type overrides, worked out once per type. Physics builds the
/// <see cref="Collision"/> for an object (and copies its contact points) only when one of the object's
/// live components would be told, so touching pairs that nobody listens to cost no allocation.
/// </summary>
internal static class CollisionListeners
{
    [Flags]
    internal enum Kinds
    {
        None = 0,
        Begin = 1,
        Continue = 2,
        End = 4,
    }

    private static readonly ConcurrentDictionary<Type, Kinds> Known = new();

    /// <summary>The callbacks the type overrides.</summary>
    public static Kinds Of(Type type) => Known.GetOrAdd(type, static t => Find(t));

    /// <summary>Whether a live component of the object overrides that callback.</summary>
    public static bool AnyListens(SceneObject target, Kinds kind)
    {
        if (target.IsDestroyed) return false;
        // worked out again only after a component somewhere in the world went live or left
        int changes = target.World.LiveComponentChanges;
        if (target.CollisionKindsAt != changes)
        {
            var kinds = Kinds.None;
            var components = target.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var comp = components[i];
                if (comp.IsLive) kinds |= comp.CollisionKinds ??= Of(comp.GetType());
            }
            target.CollisionKinds = kinds;
            target.CollisionKindsAt = changes;
        }
        return (target.CollisionKinds & kind) != 0;
    }

    private static Kinds Find(Type type)
    {
        var kinds = Kinds.None;
        if (Overrides(type, nameof(Component.OnCollisionBegin))) kinds |= Kinds.Begin;
        if (Overrides(type, nameof(Component.OnCollisionContinue))) kinds |= Kinds.Continue;
        if (Overrides(type, nameof(Component.OnCollisionEnd))) kinds |= Kinds.End;
        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, declared, [typeof(Collision)]);
            if (method is { IsVirtual: true } && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
