using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// One contact point between two colliders. <see cref="Normal"/> is a unit vector pointing towards the
/// receiving object (the way it is pushed out of the other); <see cref="Separation"/> is in world units,
/// negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// What a component is told when its object touches another. The collision of a begin or end callback
/// is its own; the one of a continue callback (every step while two objects touch) is reused for the
/// same two objects from step to step, so that touching allocates nothing: a kept continue collision
/// shows the latest step's points and velocity of that pair (it always names the same other object).
/// </summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Set(other, otherCollider, contacts, relativeVelocity);
    }

    public SceneObject Other { get; private set; } = null!;
    public Collider? OtherCollider { get; private set; }

    /// <summary>The contact points, deepest first; may be empty on the end callback.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; private set; } = [];

    /// <summary>Velocity of the other object relative to the receiver just before the step that made the contact (units/s).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    internal void Set(SceneObject other, Collider? otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public int Layer => Other.Layer;
}
