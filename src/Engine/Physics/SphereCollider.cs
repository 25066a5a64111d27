using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MiniGolf.Engine;

/// <summary>
/// A sphere collider. <see cref="Radius"/> is in local units (default 0.5), times the largest axis of the
/// world scale. Keep a rolling ball's world radius between 0.25 and 1 unit: contact tolerances are absolute.
/// </summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"SphereCollider on '{SceneObjectOrNull?.Name ?? "(unattached)"}': radius {value} is not a positive number; keeping {_radius}.");
                return;
            }
            if (_radius == value) return;
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The radius in world units as last built.</summary>
    internal float WorldRadius { get; private set; }

    /// <summary>The sphere's centre in its body's frame as last built.</summary>
    internal Vector3 ShapeOffset { get; private set; }

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        WorldRadius = MathF.Max(_radius * JitterConvert.MaxComponent(scale), 1e-3f);
        ShapeOffset = offset + Vector3.Transform(Center * scale, rotation);
        into.Add(Place(new SphereShape(WorldRadius), ShapeOffset, Quaternion.Identity));
    }
}
