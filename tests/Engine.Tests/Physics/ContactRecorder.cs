/*
 * Gathers five kinds of callback in one list in order of arrival, so tests can check sequence as
 * well as number. The other object's name is taken during the call, while the Collision is kept by
 * reference; trigger calls store null there, which sets them apart from collisions.
 */
namespace MiniGolf.Engine.Tests.Physics;

/// <summary>Writes down every collision and trigger callback its object gets.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<(string Kind, string Other, Collision? Collision)> Calls = [];

    public int Count(string kind) => Calls.Count(c => c.Kind == kind);

    protected internal override void OnCollisionBegin(Collision collision) => Calls.Add(("begin", collision.Other.Name, collision));
    protected internal override void OnCollisionContinue(Collision collision) => Calls.Add(("continue", collision.Other.Name, collision));
    protected internal override void OnCollisionEnd(Collision collision) => Calls.Add(("end", collision.Other.Name, collision));
    protected internal override void OnTriggerEnter(Collider other) => Calls.Add(("enter", other.Name, null));
    protected internal override void OnTriggerLeave(Collider other) => Calls.Add(("leave", other.Name, null));
}
