namespace MiniGolf.Engine;

/// <summary>
/// Marks a method of a component as a handler of a static event (a hub's list): the engine adds it to
/// the event when the component is enabled and takes it off again when the component is disabled or
/// destroyed, so a component never writes the pair itself and never outlives its subscription.
/// <code>[ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))] void onEnterState(State state) { ... }</code>
/// The handler is subscribed before <c>OnEnable</c> runs and unsubscribed after <c>OnDisable</c>. A virtual
/// handler marked once on its base class calls the override. The method must match the event's delegate.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
public sealed class ListensToAttribute(Type source, string eventName) : Attribute
{
    /// <summary>The type that declares the static event.</summary>
    public Type Source { get; } = source;

    /// <summary>The event's name.</summary>
    public string EventName { get; } = eventName;
}
