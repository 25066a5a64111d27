using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// derived from the chain of parents (the world matrix is kept until something up the chain
/// changes); setting a world value writes the local one.
/// Euler angles are in degrees, applied Z, then X, then Y (yaw last), as a game editor shows them.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world;
    private int _worldAt;
    private bool _worldKnown;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Counts every change of this transform or of an ancestor, so caches can tell when they are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Told of every change of this transform or of an ancestor, for engine parts that would rather not poll <see cref="Version"/>.</summary>
    internal Action? Changed;

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(_localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent is null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The scale as seen in the world (exact for unrotated or uniformly scaled parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// The matrix from this object's space to the world's, kept from one call to the next until this
    /// transform or an ancestor changes (<see cref="Version"/> counts both): the drawing, the physics
    /// and the game all ask for it many times a frame, mostly of things that have not moved.
    /// </summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldAt == Version && _worldKnown) return _world;
            _world = Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
            _worldAt = Version;
            _worldKnown = true;
            return _world;
        }
    }

    /// <summary>The object's +Z axis in the world.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => LookDirection(value, Vector3.UnitY);
    }

    /// <summary>The object's +X axis in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's +Y axis in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorldPose)
        {
            Position = worldPos;
            Rotation = worldRot;
            LocalScale = parent is null ? worldScale : Divide(worldScale, parent.LossyScale);
        }
        Touch();
        SceneObject.OnParentChanged();
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.SceneObject.Name == childName) return child;
        return null;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Rotates by an angle in degrees about an axis given in world space.</summary>
    public void Rotate(Vector3 worldAxis, float degrees) =>
        Rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * EulerMath.DegToRad) * Rotation;

    /// <summary>Turns the object so that its forward axis points at the target and its up axis leans towards worldUp.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null) => LookDirection(target - Position, worldUp ?? Vector3.UnitY);

    public void LookAt(Transform target, Vector3? worldUp = null) => LookAt(target.Position, worldUp);

    /// <summary>Moves and turns the object about a world point, by an angle in degrees about a world axis.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * EulerMath.DegToRad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    private void LookDirection(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(direction, up);
    }

    private void Touch()
    {
        Version++;
        Changed?.Invoke();
        foreach (var child in _children) child.Touch();
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);
}
