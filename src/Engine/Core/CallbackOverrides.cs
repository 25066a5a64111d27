/*
 * Finds by reflection which frame callbacks a component type overrides, and caches the answer so
 * each type is normally inspected once.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace MiniGolf.Engine;

/// <summary>Which per-frame callbacks a component type overrides, so the frame loop walks only those lists.</summary>
internal readonly record struct CallbackOverrides(bool Frame, bool AfterFrame, bool Gui)
{
    private static readonly ConcurrentDictionary<Type, CallbackOverrides> Cache = new();

    public static CallbackOverrides Of(Type type) => Cache.GetOrAdd(type, static t => new CallbackOverrides(
        Overrides(t, "OnFrame"), Overrides(t, "OnAfterFrame"), Overrides(t, "OnGui")));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The root definition must be Component's, so a same-named "new" method doesn't count; an
        // override inherited from a class between does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
