using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>One contact point between two colliders, with the normal pointing towards the receiving object.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>What a component is told when its object touches another.</summary>
public sealed class Collision
{
    public Collision(SceneObject other, Component? otherCollider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        Other = other;
        OtherCollider = otherCollider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    public SceneObject Other { get; }
    public Component? OtherCollider { get; }
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public Vector3 RelativeVelocity { get; }
    public int Layer => Other.Layer;
}
