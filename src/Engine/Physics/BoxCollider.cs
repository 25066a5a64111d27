using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MiniGolf.Engine;

/// <summary>A box collider. <see cref="Size"/> is the full edge length in local units (default 1 × 1 × 1), times the world scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            var clean = Vector3.Abs(value);
            if (!float.IsFinite(clean.X + clean.Y + clean.Z))
            {
                Log.Warning($"BoxCollider on '{SceneObjectName}': size {value} is not finite; keeping {_size}.");
                return;
            }
            if (_size == clean) return;
            _size = clean;
            MarkShapeChanged();
        }
    }

    /// <summary>Half the world-space edge lengths as last built.</summary>
    internal Vector3 HalfExtents { get; private set; }

    /// <summary>The box's centre and turn in its body's frame as last built.</summary>
    internal Vector3 ShapeOffset { get; private set; }
    internal Quaternion ShapeRotation { get; private set; } = Quaternion.Identity;

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        var size = Vector3.Max(_size * Vector3.Abs(scale), new Vector3(1e-3f));
        HalfExtents = size * 0.5f;
        ShapeOffset = offset + Vector3.Transform(Center * scale, rotation);
        ShapeRotation = rotation;
        into.Add(Place(new BoxShape(size.ToJ()), ShapeOffset, rotation));
    }

    private string SceneObjectName => SceneObjectOrNull?.Name ?? "(unattached)";
}
