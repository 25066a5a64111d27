using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// One contact point between two colliders. <see cref="Normal"/> is a unit vector pointing towards the
/// receiving object (the way it is pushed out of the other); <see cref="Separation"/> is in world units,
/// negative while the two overlap.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a component is told when its object touches another.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Collider? otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public SceneObject Other { get; }
    public Collider? OtherCollider { get; }

    /// <summary>The contact points, deepest first; may be empty on the end callback.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; }

    /// <summary>Velocity of the other object relative to the receiver just before the step that made the contact (units/s).</summary>
    public Vector3 RelativeVelocity { get; }
    public int Layer => Other.Layer;
}
