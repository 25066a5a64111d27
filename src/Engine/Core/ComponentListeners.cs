/*
 * Reflection finds the marked handlers of a component type, and the resulting list drives
 * subscribing and unsubscribing for single instances. Of runs Discover on a type's first request
 * and caches the array. Add binds each entry to one component, and Remove detaches those same
 * delegates. The caller holds the delegate array, whose slots match the listener array by index,
 * so both calls need the same listeners.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace MiniGolf.Engine;

/// <summary>
/// The <see cref="ListensToAttribute"/> handlers of each component type, found once per type, and the
/// subscribing and unsubscribing of one component's handlers.
/// </summary>
internal static class ComponentListeners
{
    internal sealed record Listener(EventInfo Event, MethodInfo Handler);

    private static readonly ConcurrentDictionary<Type, Listener[]> Cache = new();

    /// <summary>
    /// A failed Discover caches nothing, so a badly marked type throws again on the next request.
    /// </summary>
    public static Listener[] Of(Type type) => Cache.GetOrAdd(type, Discover);

    /// <summary>Adds the component's handlers to their events; the delegates made are kept in <paramref name="made"/> for <see cref="Remove"/>.</summary>
    public static void Add(Component component, Listener[] listeners, ref Delegate[]? made)
    {
        made ??= new Delegate[listeners.Length];
        for (int i = 0; i < listeners.Length; i++)
        {
            var l = listeners[i];
            // A filled slot is reused, so enabling a component again creates no new delegates.
            made[i] ??= Delegate.CreateDelegate(l.Event.EventHandlerType!, component, l.Handler);
            l.Event.AddEventHandler(null, made[i]);
        }
    }

    /// <summary>
    /// Expects the array that Add filled; handlers come off in reverse order of subscribing.
    /// </summary>
    public static void Remove(Listener[] listeners, Delegate[] made)
    {
        for (int i = listeners.Length - 1; i >= 0; i--) listeners[i].Event.RemoveEventHandler(null, made[i]);
    }

    private static Listener[] Discover(Type type)
    {
        var found = new List<Listener>();
        // DeclaredOnly makes each level of the chain report just its own methods, which includes
        // private base handlers and avoids listing inherited ones twice.
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType) chain.Add(t);
        chain.Reverse(); // base classes first, as a base's OnEnable runs its subscriptions
        foreach (var t in chain)
            foreach (var m in t.GetMethods(declared))
                foreach (var a in m.GetCustomAttributes<ListensToAttribute>(inherit: false))
                {
                    var where = $"{t.Name}.{m.Name}";
                    var e = a.Source.GetEvent(a.EventName, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)
                        ?? throw new InvalidOperationException($"{where} listens to {a.Source.Name}.{a.EventName}, which is not a static event of {a.Source.Name}.");
                    var invoke = e.EventHandlerType!.GetMethod("Invoke")!;
                    var wanted = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
                    // Types must match exactly: for an Action<string> event, a handler taking
                    // object is refused, although a delegate could bind to it.
                    if (m.IsStatic || m.ReturnType != invoke.ReturnType || !m.GetParameters().Select(p => p.ParameterType).SequenceEqual(wanted))
                        throw new InvalidOperationException(
                            $"{where} cannot handle {a.Source.Name}.{a.EventName}: it must be an instance method taking ({string.Join(", ", wanted.Select(w => w.Name))}) and returning {invoke.ReturnType.Name}.");
                    found.Add(new Listener(e, m));
                }
        return [.. found];
    }
}
