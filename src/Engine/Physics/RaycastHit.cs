using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>Where a ray met a collider: the point and surface normal in world space, and the distance along the ray in world units.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
