using System.Numerics;
using Jitter2.Collision.Shapes;

namespace MiniGolf.Engine;

/// <summary>
/// A shape that takes part in physics. On an object with a <see cref="Rigidbody"/> (or under one) it moves
/// with that body; without one it is static, though game code may still move or turn its transform
/// (a spinning blade, a moving platform) and the physics follows, pushing what it touches.
/// A trigger collider pushes nothing and reports <see cref="Component.OnTriggerEnter"/> and
/// <see cref="Component.OnTriggerLeave"/> instead of collisions. Sizes are in the object's local units and
/// follow its world scale.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private PhysicMaterial? _material;
    private Vector3 _center;

    /// <summary>A trigger volume: detects overlaps, pushes nothing. Default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Physics?.OnColliderChanged(this); }
    }

    /// <summary>
    /// Friction and bounciness of this collider (null: <see cref="PhysicMaterial.Default"/>). Swapping it
    /// takes effect from the next physics step on, for contacts already touching and new ones.
    /// </summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            if (_material == value) return;
            _material = value;
            PhysicMaterial.Edited();
        }
    }

    /// <summary>The material in force: <see cref="Material"/> or the default one.</summary>
    public PhysicMaterial EffectiveMaterial => _material ?? PhysicMaterial.Default;

    /// <summary>Centre of the shape in the object's local units. Default (0, 0, 0).</summary>
    public Vector3 Center
    {
        get => _center;
        set { if (_center == value) return; _center = value; MarkShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>The collider's box in world space, as physics last placed it (empty while disabled).</summary>
    public Aabb Bounds => Physics?.BoundsOf(this) ?? default;

    // ---- engine internals ----

    internal PhysicsWorld? Physics { get; set; }
    internal int Id { get; set; }
    internal List<RigidBodyShape> Shapes = [];

    /// <summary>The Jitter body the shapes are on: the attached rigid body's, or one of the collider's own.</summary>
    internal Jitter2.Dynamics.RigidBody? Body { get; set; }

    /// <summary>True when <see cref="Body"/> belongs to this collider alone (a collider without a rigid body).</summary>
    internal bool OwnsBody { get; set; }

    /// <summary>Transform version and world scale when the shapes were last placed, to spot moves by game code.</summary>
    internal int SeenVersion { get; set; } = -1;
    internal Vector3 BuiltScale { get; set; }

    /// <summary>Where the shape sits in its body's frame (for colliders on a child of the body's object).</summary>
    internal Vector3 BodyOffset { get; set; }
    internal Quaternion BodyRotation { get; set; } = Quaternion.Identity;

    /// <summary>Set when a size changed so the shapes are rebuilt before the next step.</summary>
    internal bool ShapeDirty { get; set; }

    /// <summary>When a body of its own was made for the collider; the colliders with bodies of their own are kept in this order.</summary>
    internal int AttachOrder { get; set; }

    /// <summary>A collider with a body of its own that moved or changed since the last step waits in the physics' list of them.</summary>
    internal bool ChangePending { get; set; }

    /// <summary>A static collider moved by game code is on its way to its new pose, in the physics' list of those.</summary>
    internal bool IsDriven { get; set; }

    /// <summary>What the collider's transform tells while the collider has a body of its own (made once).</summary>
    internal Action? TransformWatch;

    /// <summary>Adds the collider's shapes, placed at <paramref name="offset"/> and <paramref name="rotation"/> in the body's frame.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation);

    /// <summary>Mesh colliders can only be static or kinematic.</summary>
    internal virtual bool CanBeDynamic => true;

    protected void MarkShapeChanged() => Physics?.OnShapeChanged(this);

    internal void OnOwnTransformChanged() => Physics?.OnOwnBodyChanged(this);

    protected override void OnEnable() => PhysicsWorld.For(World).AddCollider(this);

    protected override void OnDisable() => Physics?.RemoveCollider(this);

    protected override void OnCloned()
    {
        Physics = null;
        Body = null;
        OwnsBody = false;
        AttachedRigidbody = null;
        SeenVersion = -1;
        ShapeDirty = false;
        AttachOrder = 0;
        ChangePending = false;
        IsDriven = false;
        TransformWatch = null; // the original's, bound to the original
        Shapes = [];
    }

    /// <summary>Wraps a shape so it sits at an offset and rotation in its body's frame.</summary>
    internal static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        bool turned = MathF.Abs(rotation.W) < 1f - 1e-6f;
        if (position == Vector3.Zero && !turned) return shape;
        var matrix = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJ());
        return turned ? new TransformedShape(shape, position.ToJ(), matrix) : new TransformedShape(shape, position.ToJ());
    }
}
