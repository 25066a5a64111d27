using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace MiniGolf.Engine;

/// <summary>
/// The physics of one <see cref="World"/>, on Jitter2. Each fixed step of the frame loop (0.02 s) is run
/// as <see cref="InternalSteps"/> solver steps, single-threaded and in a fixed order, so the same inputs
/// give the same result to the last bit. After each fixed step the transforms show the bodies, then the
/// collision callbacks (begin, continue, end: once per pair of objects) and the trigger callbacks
/// (enter, leave) are raised. Gravity and the layer collision matrix stay when scenes change.
/// Made on first use by <see cref="For"/>; the static <see cref="Physics"/> speaks to the running world's one.
/// </summary>
public sealed partial class PhysicsWorld : IWorldSystem, IDisposable
{
    /// <summary>
    /// Collision passes per fixed step, each solved in <see cref="SubstepsPerStep"/> substeps. Two passes of
    /// 0.01 s catch a ball of radius 0.25 or more at up to about 30 units/s against a 0.2-thick wall without
    /// sweeping; faster bodies are swept as well (continuous collision), which keeps them out of walls.
    /// A swept hit stops the body at the surface, so its bounce is given back right after that step.
    /// </summary>
    public const int InternalSteps = 2;

    /// <summary>Solver substeps in each collision pass.</summary>
    public const int SubstepsPerStep = 2;

    /// <summary>Bodies faster than this (units/s) are swept each step when their rigid body asks for it.</summary>
    public const float SweepSpeed = 30f;

    /// <summary>
    /// A contact whose normal leans less than this (the cosine of its angle from straight up against
    /// gravity) carries the body's weight and slows it by rolling friction; steeper ones (walls) do not.
    /// </summary>
    public const float RollingSupportCos = 0.5f;

    /// <summary>A contact point farther apart than this (units) is still on its way and carries no weight.</summary>
    private const float SupportGap = 0.01f;

    /// <summary>A move of a static or kinematic collider larger than this in one step is a jump, not a push.</summary>
    private const float TeleportDistance = 2f;

    private readonly World _world;
    private readonly JWorld _jw;
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _colliders = [];
    private readonly List<Collider> _ownBodies = [];
    private readonly List<Collider> _driven = [];
    // bodies that start asleep, before their first step
    private readonly List<Rigidbody> _firstSteps = [];
    // colliders with bodies of their own that moved or changed since the last step, and those being looked at now
    private List<Collider> _changedOwnBodies = [];
    private List<Collider> _changedNow = [];
    private int _ownBodiesMade;
    private readonly ShapeOwners _shapeOwners = new();
    private readonly int[] _layerMasks = new int[32];
    private readonly List<CapturedContact> _begun = [];
    private readonly List<ContactPoint> _begunPoints = [];
    private readonly HashSet<ArbiterKey> _begunKeys = [];
    private readonly List<ContactPair> _pairs = [];
    private readonly List<ContactPair> _pairSnapshot = [];
    private readonly Stack<ContactPair> _freePairs = [];
    private readonly Dictionary<(SceneObject, SceneObject), ContactPair> _pairIndex = [];
    private readonly List<TriggerPair> _triggerPairs = [];
    private readonly List<TriggerPair> _triggerSnapshot = [];
    private readonly Stack<TriggerPair> _freeTriggerPairs = [];
    private readonly Dictionary<(Collider, Collider), TriggerPair> _triggerIndex = [];
    // the trigger colliders in the world and, made again when that changes, their shapes
    private readonly List<Collider> _triggers = [];
    private readonly List<RigidBodyShape> _triggerShapes = [];
    private bool _triggerShapesStale;
    private readonly List<IDynamicTreeProxy> _query = [];
    // reused by the queries so that none allocates: the colliders met so far, and the nearest hit's list
    private readonly Dictionary<Collider, int> _hitIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<RaycastHit> _nearest = [];
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly List<(Collider A, Collider B)> _ended = [];
    private readonly List<(RigidBody Body, JVector Away, float Speed)> _sweptBounces = [];
    private readonly SmoothContactFilter _contactFilter;
    private readonly PairTableTrimmer _pairTable;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private int _nextId;
    private int _materialEditsSeen = -1;
    private bool _pairsMissMaterials;
    private int _stepIndex;
    private float _stepSeconds = 0.02f;

    private PhysicsWorld(World world)
    {
        _world = world;
        Array.Fill(_layerMasks, ~0);
        _jw = new JWorld
        {
            Gravity = _gravity.ToJ(),
            SubstepCount = SubstepsPerStep,
            CcdIterations = 2,
            AllowDeactivation = true,
            SolveMode = Jitter2.SolveMode.Deterministic,
            CcdVelocityThreshold = SweepSpeed,
        };
        _contactFilter = new SmoothContactFilter(this);
        _jw.NarrowPhaseFilter = _contactFilter;
        _jw.BroadPhaseFilter = new LayerFilter(this);
        // Pairs of static scenery (blocks on a floor mesh) would crowd the broad phase's pair set, which
        // is walked every step; keep only pairs with a dynamic body in it.
        _jw.DynamicTree.Filter = PairNeedsTesting;
        _pairTable = new PairTableTrimmer(_jw.DynamicTree);
        // The tree holds the course's static pieces (each floor triangle a leaf) and a few moving bodies;
        // Jitter's upkeep reinserts a handful of leaves every pass, about 3 µs a pass for a tree built once.
        _jw.DynamicTree.EnableAutomaticOptimization = false;
        _onBegin = OnArbiterBegin;
        _onEnd = OnArbiterEnd;
        // A few pairs made up front, so the first touches of a hole cost no garbage either.
        for (int i = 0; i < 8; i++) _freePairs.Push(new ContactPair());
    }

    /// <summary>The physics of that world, made and registered on first use.</summary>
    public static PhysicsWorld For(World world)
    {
        var existing = world.GetSystem<PhysicsWorld>();
        if (existing is not null) return existing;
        var physics = new PhysicsWorld(world);
        world.AddSystem(physics);
        return physics;
    }

    public int Order => 200;

    /// <summary>Acceleration in units/s² pulling every body that uses gravity (default (0, -9.81, 0)); setting it wakes resting bodies.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z))
            {
                _world.Log.Warning($"Physics: gravity {value} is not finite; keeping {_gravity}.");
                return;
            }
            if (_gravity == value) return;
            _gravity = value;
            _jw.Gravity = value.ToJ();
            foreach (var rb in _rigidbodies)
                if (rb.Body is { } b && b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
        }
    }

    /// <summary>Fixed steps run so far.</summary>
    public int StepCount => _stepIndex;

    /// <summary>The Jitter2 world, for engine diagnostics and benchmarks.</summary>
    internal JWorld Engine => _jw;

    /// <summary>Jitter's own filter (no pairs within one body), less pairs without a dynamic body; asked for every pair each pass.</summary>
    private static bool PairNeedsTesting(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba == bb) return false;
        if (ba is null || bb is null) return true;
        return ba.Data.MotionType == MotionType.Dynamic || bb.Data.MotionType == MotionType.Dynamic;
    }

    /// <summary>After a body turns dynamic or stops being so, its shapes look for their pairs again.</summary>
    private void RefreshPairs(RigidBody body)
    {
        foreach (var s in body.Shapes) _jw.DynamicTree.Update(s);
    }

    public void Dispose()
    {
        if (!_jw.IsDisposed) _jw.Dispose();
    }
}
