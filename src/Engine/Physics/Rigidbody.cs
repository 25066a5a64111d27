using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Makes its object a moving body driven by physics: gravity, forces, collisions. Colliders on the same
/// object and on its children move with it. Units: mass in kilograms, velocities in units/s and
/// radians/s, forces in newtons (kg·units/s²), impulses in kg·units/s. Drag works as in most game engines:
/// each physics step the velocity is multiplied by 1 / (1 + drag · step).
/// The transform and the body are kept in step both ways: setting the transform (or
/// <see cref="Position"/>) moves the body before the next step; after each step the transform shows the
/// body, drawn between its last two steps when <see cref="Interpolate"/> is on.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuousCollision = true;
    private float _sleepThreshold = 0.02f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Kilograms, more than 0 (default 1).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Warning($"Rigidbody on '{SceneObjectOrNull?.Name}': mass {value} is not a positive number; keeping {_mass}.");
                return;
            }
            _mass = value;
            Physics?.OnMassChanged(this);
        }
    }

    /// <summary>Linear drag per second, 0 or more (default 0).</summary>
    public float Drag { get => _drag; set => _drag = float.IsFinite(value) && value > 0f ? value : 0f; }

    /// <summary>Angular drag per second, 0 or more (default 0.05).</summary>
    public float AngularDrag { get => _angularDrag; set => _angularDrag = float.IsFinite(value) && value > 0f ? value : 0f; }

    /// <summary>Whether the world's gravity pulls this body (default true).</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body is { } b) { b.AffectedByGravity = value; b.SetActivationState(true); } }
    }

    /// <summary>
    /// A kinematic body is moved only by game code (through its transform) and pushes dynamic bodies
    /// without being pushed. Switching keeps the current position; forces not yet applied are dropped;
    /// switching back to dynamic starts from rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ClearPendingForces();
            Physics?.OnKinematicChanged(this);
        }
    }

    /// <summary>Sweeps the body's path while it is fast (over <see cref="PhysicsWorld.SweepSpeed"/>) so it cannot pass thin walls (default true).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; if (Body is { } b && !value) b.EnableCcd = false; }
    }

    /// <summary>Draw the body between its last two physics steps, for smooth motion at any frame rate (default true).</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Below this speed (units/s and radians/s) for half a second the body falls asleep (default 0.02).</summary>
    public float SleepThreshold
    {
        get => _sleepThreshold;
        set
        {
            _sleepThreshold = float.IsFinite(value) && value > 0f ? value : 0f;
            if (Body is { } b) b.DeactivationThreshold = (_sleepThreshold, _sleepThreshold);
        }
    }

    /// <summary>
    /// For a prop placed at rest on the course: when it is still at rest after its first physics step (in
    /// which it meets what it stands on) it falls asleep at once instead of after half a second of resting,
    /// and stays asleep until something touches it, a force or a new velocity wakes it (default false).
    /// </summary>
    public bool StartsAsleep { get; set; }

    /// <summary>Units per second in world space.</summary>
    public Vector3 Velocity
    {
        get => Body is { } b ? b.Velocity.ToV() : _velocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"Rigidbody on '{SceneObjectOrNull?.Name}': velocity {value} ignored."); return; }
            _velocity = value;
            if (Body is { } b && !_isKinematic) { b.Velocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Warning($"Rigidbody on '{SceneObjectOrNull?.Name}': angular velocity {value} ignored."); return; }
            _angularVelocity = value;
            if (Body is { } b && !_isKinematic) { b.AngularVelocity = value.ToJ(); b.SetActivationState(true); }
        }
    }

    /// <summary>The body's position in the world as of the last physics step (or as set).</summary>
    public Vector3 Position
    {
        get => Body is { } b ? b.Position.ToV() : Transform.Position;
        set { Transform.Position = value; }
    }

    public Quaternion Rotation
    {
        get => Body is { } b ? b.Orientation.ToQ() : Transform.Rotation;
        set { Transform.Rotation = value; }
    }

    /// <summary>True while the body rests and physics skips it; a force, an impulse, a new velocity or a change of gravity wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.IsActive;

    /// <summary>The force that will act during the next physics step only (newtons).</summary>
    public Vector3 PendingForce { get; private set; }

    /// <summary>The impulse that will be applied at the start of the next physics step (kg·units/s).</summary>
    public Vector3 PendingImpulse { get; private set; }

    /// <summary>
    /// Pushes with a force for exactly the next physics step: after that step the velocity has changed
    /// by force · step / mass. Forces added before one step add up. Kinematic bodies ignore it.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (!IsFinite(force)) { Log.Warning($"Rigidbody on '{SceneObjectOrNull?.Name}': force {force} ignored."); return; }
        if (_isKinematic) return;
        PendingForce += force;
    }

    /// <summary>Changes the velocity by impulse / mass at the start of the next physics step. Kinematic bodies ignore it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsFinite(impulse)) { Log.Warning($"Rigidbody on '{SceneObjectOrNull?.Name}': impulse {impulse} ignored."); return; }
        if (_isKinematic) return;
        PendingImpulse += impulse;
    }

    /// <summary>Moves a kinematic body to a position during the next step (pushing what is in the way); others are placed there.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void WakeUp() => Body?.SetActivationState(true);

    public void Sleep() => Body?.SetActivationState(false);

    // ---- engine internals ----

    internal PhysicsWorld? Physics { get; set; }
    internal Jitter2.Dynamics.RigidBody? Body { get; set; }
    internal List<Collider> Colliders = [];
    internal int SeenVersion { get; set; } = -1;
    internal Vector3 PreviousPosition { get; set; }
    internal Quaternion PreviousRotation { get; set; } = Quaternion.Identity;
    internal Vector3 CurrentPosition { get; set; }
    internal Quaternion CurrentRotation { get; set; } = Quaternion.Identity;
    internal Vector3 VelocityBeforeStep { get; set; }
    internal Vector3 VelocityBeforeSolverStep { get; set; }

    internal void ClearPendingForces()
    {
        PendingForce = Vector3.Zero;
        PendingImpulse = Vector3.Zero;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    protected override void OnEnable() => PhysicsWorld.For(World).AddRigidbody(this);

    protected override void OnDisable()
    {
        if (Body is { } b)
        {
            _velocity = b.Velocity.ToV();
            _angularVelocity = b.AngularVelocity.ToV();
        }
        Physics?.RemoveRigidbody(this);
    }

    protected override void OnCloned()
    {
        Physics = null;
        Body = null;
        SeenVersion = -1;
        ClearPendingForces();
        Colliders = [];
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
