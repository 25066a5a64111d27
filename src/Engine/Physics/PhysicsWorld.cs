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
public sealed class PhysicsWorld : IWorldSystem, IDisposable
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
    private readonly Dictionary<ulong, Collider> _shapeOwners = [];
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

    // ---- layers ----

    /// <summary>Whether colliders on the two layers touch (all pairs do unless switched off).</summary>
    public bool LayersCollide(int a, int b) =>
        (uint)a >= 32 || (uint)b >= 32 || (_layerMasks[a] & (1 << b)) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            _world.Log.Warning($"Physics: there is no layer pair ({a}, {b}); layers run from 0 to 31.");
            return;
        }
        if (ignore) { _layerMasks[a] &= ~(1 << b); _layerMasks[b] &= ~(1 << a); }
        else { _layerMasks[a] |= 1 << b; _layerMasks[b] |= 1 << a; }
    }

    /// <summary>The layers a layer collides with, as a bit mask.</summary>
    public int CollisionMaskOf(int layer) => (uint)layer < 32 ? _layerMasks[layer] : ~0;

    // ---- the frame loop ----

    void IWorldSystem.OnFixedStep(World world, float stepSeconds) => Step(stepSeconds);

    /// <summary>One fixed step: game-side changes go in, the solver runs, the transforms and callbacks come out.</summary>
    internal void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        _stepSeconds = dt;
        PushTransforms(dt);
        ApplyForcesAndDrag(dt);
        RefreshMaterials();
        _begun.Clear();
        _begunPoints.Clear();
        _begunKeys.Clear();
        _ended.Clear();
        float sub = dt / InternalSteps;
        for (int i = 0; i < InternalSteps; i++)
        {
            foreach (var rb in _rigidbodies) rb.VelocityBeforeSolverStep = rb.Body!.Velocity.ToV();
            _pairTable.Trim();
            ApplyRollingFriction(sub);
            _jw.Step(sub, multiThread: false);
            GiveSweptHitsTheirBounce();
        }
        _stepIndex++;
        PullTransforms();
        CollectContacts();
        CollectTriggers();
        DispatchContacts();
        DispatchTriggers();
    }

    void IWorldSystem.OnBeforeDraw(World world, float interpolation)
    {
        var a = Math.Clamp(interpolation, 0f, 1f);
        foreach (var rb in _rigidbodies)
        {
            if (!rb.Interpolate || rb.IsKinematic || rb.Body is null) continue;
            var t = rb.Transform;
            if (t.Version != rb.SeenVersion) continue; // moved by game code since the step: that wins
            if (rb.PreviousPosition == rb.CurrentPosition && rb.PreviousRotation == rb.CurrentRotation) continue;
            t.Position = Vector3.Lerp(rb.PreviousPosition, rb.CurrentPosition, a);
            t.Rotation = Quaternion.Slerp(rb.PreviousRotation, rb.CurrentRotation, a);
            rb.SeenVersion = t.Version;
        }
    }

    void IWorldSystem.OnSceneUnloaded(World world)
    {
        // The old scene's components have left already; what stays is gravity and the layer matrix.
        _pairs.Clear();
        _pairIndex.Clear();
        _triggerPairs.Clear();
        _triggerIndex.Clear();
    }

    // ---- registration ----

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Physics is not null) return;
        rb.Physics = this;
        var t = rb.Transform;
        var body = _jw.CreateRigidBody();
        body.Tag = rb;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        body.Damping = (0f, 0f);
        body.Friction = 0f;
        body.Restitution = 0f;
        body.AffectedByGravity = rb.UseGravity;
        body.DeactivationThreshold = (rb.SleepThreshold, rb.SleepThreshold);
        body.DeactivationTime = TimeSpan.FromSeconds(0.5);
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
        rb.Body = body;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.StoredVelocity.ToJ();
            body.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        rb.SeenVersion = t.Version;
        _rigidbodies.Add(rb);
        UpdateMass(rb);
        // Colliders already in the world that belong to this body now move over to it.
        foreach (var c in _colliders.ToArray())
            if (FindRigidbody(c) != c.AttachedRigidbody) Reattach(c);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Physics != this) return;
        _rigidbodies.Remove(rb);
        var attached = rb.Colliders.ToArray();
        foreach (var c in attached) DetachShapes(c);
        rb.Colliders.Clear();
        if (rb.Body is { } body)
        {
            body.BeginCollide -= _onBegin;
            body.EndCollide -= _onEnd;
            _jw.Remove(body);
        }
        rb.Body = null;
        rb.Physics = null;
        foreach (var c in attached) AttachShapes(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.Physics is not null) return;
        c.Physics = this;
        c.Id = ++_nextId;
        _colliders.Add(c);
        AttachShapes(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Physics != this) return;
        DetachShapes(c);
        _colliders.Remove(c);
        c.Physics = null;
        ForgetPairs(c);
    }

    internal void OnColliderChanged(Collider c)
    {
        // A trigger flag changes which pairs the broad phase lets through; drop the shape's old contacts.
        if (c.Body is { } b)
            foreach (var s in c.Shapes) _jw.DynamicTree.Update(s);
        c.ShapeDirty = true;
    }

    internal void OnMassChanged(Rigidbody rb) => UpdateMass(rb);

    internal void OnKinematicChanged(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        // Switching keeps the pose; a dynamic body starts again from rest.
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        RefreshPairs(body);
        if (!rb.IsKinematic) UpdateMass(rb);
        body.SetActivationState(true);
        rb.PreviousPosition = rb.CurrentPosition = body.Position.ToV();
        rb.PreviousRotation = rb.CurrentRotation = body.Orientation.ToQ();
        // The transform may show a pose drawn between two steps; from now on it shows where the body is.
        var t = rb.Transform;
        if (t.Version == rb.SeenVersion)
        {
            t.Position = rb.CurrentPosition;
            t.Rotation = rb.CurrentRotation;
            rb.SeenVersion = t.Version;
        }
        // A mesh collider cannot ride a dynamic body, so let the colliders find their place again.
        foreach (var c in _colliders.ToArray())
            if (FindRigidbody(c) != c.AttachedRigidbody) Reattach(c);
    }

    internal Aabb BoundsOf(Collider c)
    {
        if (c.Shapes.Count == 0) return new Aabb(c.Transform.Position, c.Transform.Position);
        var box = c.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.Shapes.Count; i++) JBoundingBox.CreateMerged(box, c.Shapes[i].WorldBoundingBox, out box);
        return box.ToAabb();
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => _shapeOwners.GetValueOrDefault(shape.ShapeId);

    private Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            foreach (var comp in t.SceneObject.Components)
            {
                if (comp is not Rigidbody rb || rb.Physics != this || rb.Body is null) continue;
                if (!c.CanBeDynamic && !rb.IsKinematic)
                {
                    _world.Log.Warning($"{c.GetType().Name} on '{c.Name}' cannot move with the dynamic body of '{rb.Name}'; it stays static.");
                    return null;
                }
                return rb;
            }
        }
        return null;
    }

    private void Reattach(Collider c)
    {
        DetachShapes(c);
        AttachShapes(c);
    }

    private void AttachShapes(Collider c)
    {
        var t = c.Transform;
        var rb = FindRigidbody(c);
        var scale = t.LossyScale;
        c.BuiltScale = scale;
        c.SeenVersion = t.Version;
        c.ShapeDirty = false;
        c.Shapes.Clear();
        if (rb is null)
        {
            c.CreateShapes(c.Shapes, scale, Vector3.Zero, Quaternion.Identity);
            var body = _jw.CreateRigidBody();
            body.Tag = c;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            body.Friction = 0f;
            body.Restitution = 0f;
            body.MotionType = MotionType.Static;
            if (c.Shapes.Count > 0) body.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Body = body;
            c.OwnsBody = true;
            c.AttachedRigidbody = null;
            _ownBodies.Add(c);
        }
        else
        {
            var bodyT = rb.Transform;
            var inverse = Quaternion.Inverse(bodyT.Rotation);
            var offset = c.SceneObject == rb.SceneObject ? Vector3.Zero : Vector3.Transform(t.Position - bodyT.Position, inverse);
            var rotation = c.SceneObject == rb.SceneObject ? Quaternion.Identity : Quaternion.Normalize(inverse * t.Rotation);
            c.BodyOffset = offset;
            c.BodyRotation = rotation;
            c.CreateShapes(c.Shapes, scale, offset, rotation);
            if (c.Shapes.Count > 0) rb.Body!.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            c.Body = rb.Body;
            c.OwnsBody = false;
            c.AttachedRigidbody = rb;
            rb.Colliders.Add(c);
            UpdateMass(rb);
        }
        foreach (var s in c.Shapes) _shapeOwners[s.ShapeId] = c;
    }

    private void DetachShapes(Collider c)
    {
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        if (c.OwnsBody)
        {
            if (c.Body is { } own) _jw.Remove(own);
            _ownBodies.Remove(c);
            _driven.Remove(c);
        }
        else if (c.Body is { } shared && c.Shapes.Count > 0)
        {
            shared.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            if (c.AttachedRigidbody is { } rb)
            {
                rb.Colliders.Remove(c);
                UpdateMass(rb);
            }
        }
        else c.AttachedRigidbody?.Colliders.Remove(c);
        c.Shapes.Clear();
        c.Body = null;
        c.OwnsBody = false;
        c.AttachedRigidbody = null;
    }

    private static void UpdateMass(Rigidbody rb)
    {
        if (rb.Body is not { } body || rb.IsKinematic) return;
        // Jitter works the inertia out from the shapes; the mass is ours. A body without shapes is a point mass.
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        else body.SetMassInertia(JSymmetricMatrix.Identity * (rb.Mass * 0.1f), rb.Mass, setAsInverse: false);
    }

    // ---- one step ----

    private void PushTransforms(float dt)
    {
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            rb.VelocityBeforeStep = body.Velocity.ToV();
            foreach (var c in rb.Colliders)
                if (c.ShapeDirty) { Reattach(c); break; }
            if (t.Version == rb.SeenVersion) { if (rb.IsKinematic) Drive(body, body.Position.ToV(), body.Orientation.ToQ(), dt); continue; }
            rb.SeenVersion = t.Version;
            if (rb.IsKinematic)
            {
                Drive(body, t.Position, t.Rotation, dt);
                continue;
            }
            // Game code placed the body: it jumps there.
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            rb.PreviousPosition = rb.CurrentPosition = t.Position;
            rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        }

        for (int i = 0; i < _ownBodies.Count; i++)
        {
            var c = _ownBodies[i];
            var t = c.Transform;
            if (c.ShapeDirty || (t.Version != c.SeenVersion && t.LossyScale != c.BuiltScale))
            {
                Reattach(c);
                continue;
            }
            if (t.Version != c.SeenVersion)
            {
                c.SeenVersion = t.Version;
                if (!_driven.Contains(c)) _driven.Add(c);
            }
        }

        // Static colliders moved by game code become kinematic and travel to their new pose over the step.
        for (int i = _driven.Count - 1; i >= 0; i--)
        {
            var c = _driven[i];
            var body = c.Body!;
            if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
            if (!Drive(body, c.Transform.Position, c.Transform.Rotation, dt))
            {
                // Arrived and resting: it can be static again until the next move.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.MotionType = MotionType.Static;
                _driven.RemoveAt(i);
            }
        }
    }

    /// <summary>Sets a kinematic body's velocities so it reaches the pose in one step; false when it is there already.</summary>
    private static bool Drive(RigidBody body, Vector3 position, Quaternion rotation, float dt)
    {
        var from = body.Position.ToV();
        var fromRot = body.Orientation.ToQ();
        var delta = position - from;
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(fromRot));
        if (turn.W < 0) turn = -turn;
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.LengthSquared() < 1e-12f && angle < 1e-6f)
        {
            if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return false;
        }
        if (delta.Length() > TeleportDistance || angle > MathF.PI / 2)
        {
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return true;
        }
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var omega = axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) * (angle / dt) : Vector3.Zero;
        body.Velocity = (delta / dt).ToJ();
        body.AngularVelocity = omega.ToJ();
        return true;
    }

    private void ApplyForcesAndDrag(float dt)
    {
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body!;
            if (rb.IsKinematic) { rb.ClearPendingForces(); continue; }
            // A force for one step is the impulse force · step, given before the step so it counts in it.
            var impulse = rb.PendingImpulse + rb.PendingForce * dt;
            rb.ClearPendingForces();
            if (impulse != Vector3.Zero)
            {
                var j = impulse.ToJ();
                body.ApplyImpulse(j, wakeup: true);
            }
            // Sweeping costs tree updates every step, so only a fast body pays for it.
            bool sweep = rb.ContinuousCollision && body.Velocity.LengthSquared() > SweepSpeed * SweepSpeed * 0.8f;
            if (body.EnableCcd != sweep) body.EnableCcd = sweep;
            if (!body.IsActive) continue;
            if (rb.Drag > 0f) body.Velocity = body.Velocity * (1f / (1f + rb.Drag * dt));
            if (rb.AngularDrag > 0f) body.AngularVelocity = body.AngularVelocity * (1f / (1f + rb.AngularDrag * dt));
        }
    }

    /// <summary>
    /// Rolling resistance: a dynamic body resting its weight on a surface with rolling friction loses
    /// speed along that surface at the constant rate friction · gravity · cos(slope), down to rest and never
    /// past it, so a rolling ball runs out gently as on a real green. Only the contact that carries most of
    /// the weight counts (a ball on the seam of two floor triangles touches both), and the speed lost is
    /// measured against the surface's own motion (a moving platform carries the ball along). It acts
    /// before each solver step, on the motion the body brings into it: it slows what moves but never holds
    /// a body against gravity, so a ball balanced on the edge of a hole still tips in.
    /// </summary>
    private void ApplyRollingFriction(float dt)
    {
        float g = _gravity.Length();
        if (g <= 0f) return;
        var up = -_gravity / g;
        foreach (var rb in _rigidbodies)
        {
            var body = rb.Body!;
            if (rb.IsKinematic || !body.AffectedByGravity || body.Contacts.Count == 0) continue;
            float bestCos = RollingSupportCos, friction = 0f;
            Vector3 normal = default, surfaceVelocity = default;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // points held now, and those the solver step just used (a rolling ball's slide off and are found again)
                uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
                if (used == 0) continue;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
                if (a.IsTrigger || b.IsTrigger) continue;
                float rolling = PhysicMaterial.CombineRolling(a.EffectiveMaterial, b.EffectiveMaterial);
                if (rolling <= 0f) continue;
                var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                var centre = body.Position.ToV();
                for (int i = 0; i < 4; i++)
                {
                    if ((used & (1u << i)) == 0) continue;
                    var p = MakePoint(cd.Body1.Data.Position, cd.Body2.Data.Position, ref ContactAt(ref cd, i));
                    if (p.Separation > SupportGap) continue;
                    // the normal of the surface the body rests on points from the contact towards the body
                    var n = Vector3.Dot(p.Normal, centre - p.Point) >= 0f ? p.Normal : -p.Normal;
                    float cos = Vector3.Dot(n, up);
                    if (cos <= bestCos) continue;
                    bestCos = cos;
                    friction = rolling;
                    normal = n;
                    surfaceVelocity = other.Velocity.ToV();
                }
            }
            if (friction <= 0f) continue;
            var relative = body.Velocity.ToV() - surfaceVelocity;
            var along = relative - Vector3.Dot(relative, normal) * normal;
            float speed = along.Length();
            if (speed <= 0f) continue;
            float loss = MathF.Min(speed, friction * g * bestCos * dt);
            body.Velocity = (body.Velocity.ToV() - along * (loss / speed)).ToJ();
        }
    }

    /// <summary>Keeps the friction and bounciness of touching pairs in step with their colliders' materials.</summary>
    private void RefreshMaterials()
    {
        foreach (var rb in _rigidbodies)
        {
            foreach (var arbiter in rb.Body!.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
                (cd.Friction, cd.Restitution) = PhysicMaterial.Combine(a.EffectiveMaterial, b.EffectiveMaterial);
            }
        }
    }

    /// <summary>
    /// A new touching pair, before the solver sees it: give it the colliders' combined material (Jitter
    /// would take the larger of the two bodies' values) and redo the bounce of its new points with it.
    /// </summary>
    private void OnArbiterBegin(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_begunKeys.Add(cd.Key)) return;
        if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) return;
        var (friction, bounce) = PhysicMaterial.Combine(a.EffectiveMaterial, b.EffectiveMaterial);
        cd.Friction = friction;
        cd.Restitution = bounce;
        ref var body1 = ref cd.Body1.Data;
        ref var body2 = ref cd.Body2.Data;
        int first = _begunPoints.Count;
        for (int i = 0; i < 4; i++)
        {
            if ((cd.UsageMask & (1u << i)) == 0) continue;
            ref var contact = ref ContactAt(ref cd, i);
            var n = contact.Normal;
            if ((contact.Flag & ContactData.Contact.Flags.NewContact) != 0)
            {
                var rv = body2.Velocity + (body2.AngularVelocity % contact.RelativePosition2)
                         - (body1.Velocity + (body1.AngularVelocity % contact.RelativePosition1));
                float approach = JVector.Dot(rv, n);
                contact.Bias = approach < -1f ? -bounce * approach : 0f;
            }
            var point = MakePoint(body1.Position, body2.Position, ref contact);
            _begunPoints.Add(point);
            // A swept contact still has a gap: the solver stops the body at the surface and forgets the
            // bounce, so the bounce is given back after the step.
            if (point.Separation > 0.02f && bounce > 0f)
            {
                // the sweep may already have slowed the body: measure the approach from before the step
                var n1 = n;
                var rv = VelocityBeforeSolverStep(arbiter.Body2) - VelocityBeforeSolverStep(arbiter.Body1);
                float approach = JVector.Dot(rv, n1);
                if (approach < -1f)
                {
                    bool dynamic1 = body1.MotionType == MotionType.Dynamic, dynamic2 = body2.MotionType == MotionType.Dynamic;
                    if (dynamic2 && !dynamic1) _sweptBounces.Add((arbiter.Body2, n1, -bounce * approach));
                    else if (dynamic1 && !dynamic2) _sweptBounces.Add((arbiter.Body1, -n1, -bounce * approach));
                }
            }
        }
        _begun.Add(new CapturedContact(a, b, first, _begunPoints.Count - first));
    }

    private static JVector VelocityBeforeSolverStep(RigidBody body) =>
        body.Tag is Rigidbody rb ? rb.VelocityBeforeSolverStep.ToJ() : body.Velocity;

    private void GiveSweptHitsTheirBounce()
    {
        foreach (var (body, away, speed) in _sweptBounces)
        {
            if (!body.IsValid) continue;
            var v = body.Velocity;
            float along = JVector.Dot(v, away);
            if (along < speed) body.Velocity = v + away * (speed - along);
        }
        _sweptBounces.Clear();
    }

    /// <summary>
    /// A touching shape pair parted during a solver step. Contact points also come and go as a ball rolls from
    /// triangle to triangle, so the pair still counts as touching in this fixed step; if nothing touches in
    /// the next one, that is when the objects' collision ends.
    /// </summary>
    private void OnArbiterEnd(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (_shapeOwners.TryGetValue(cd.Key.Key1, out var a) && _shapeOwners.TryGetValue(cd.Key.Key2, out var b)) _ended.Add((a, b));
    }

    private static ContactPoint MakePoint(in JVector position1, in JVector position2, ref ContactData.Contact contact)
    {
        var p1 = (position1 + contact.RelativePosition1).ToV();
        var p2 = (position2 + contact.RelativePosition2).ToV();
        var n = contact.Normal.ToV();
        return new ContactPoint((p1 + p2) * 0.5f, n, Vector3.Dot(p2 - p1, n));
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int i)
    {
        switch (i)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private void PullTransforms()
    {
        foreach (var rb in _rigidbodies)
        {
            if (rb.IsKinematic) continue;
            var body = rb.Body!;
            var pos = body.Position.ToV();
            var rot = body.Orientation.ToQ();
            rb.PreviousPosition = rb.CurrentPosition;
            rb.PreviousRotation = rb.CurrentRotation;
            rb.CurrentPosition = pos;
            rb.CurrentRotation = rot;
            var t = rb.Transform;
            if (t.Position == pos && t.Rotation == rot && t.Version == rb.SeenVersion) continue;
            t.Position = pos;
            t.Rotation = rot;
            rb.SeenVersion = t.Version;
        }
    }

    // ---- collisions ----

    private void CollectContacts()
    {
        // Pairs that began during the step count even when they parted again within it (a fast bounce).
        foreach (var c in _begun) Touch(c.A, c.B, c.First, c.Count);
        foreach (var (a, b) in _ended) Touch(a, b);
        foreach (var rb in _rigidbodies)
        {
            foreach (var arbiter in rb.Body!.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // The low four bits are the points held now, the next four those the last solver step used:
                // a rolling ball's points slide off and are found again each step, yet it touched all along.
                uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
                if (used == 0) continue;
                if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
                var pair = Touch(a, b);
                if (pair is null) continue;
                ref var body1 = ref cd.Body1.Data;
                ref var body2 = ref cd.Body2.Data;
                bool flip = pair.ObjectA != a.SceneObject;
                for (int i = 0; i < 4; i++)
                {
                    if ((used & (1u << i)) == 0) continue;
                    var p = MakePoint(body1.Position, body2.Position, ref ContactAt(ref cd, i));
                    pair.Points.Add(flip ? p with { Normal = -p.Normal } : p);
                }
            }
        }
    }

    /// <summary>
    /// Marks the pair of the colliders' objects as touching in this step, with the begun points
    /// <paramref name="first"/> on (normals pointing at b).
    /// </summary>
    private ContactPair? Touch(Collider a, Collider b, int first = 0, int count = 0)
    {
        var oa = a.SceneObject;
        var ob = b.SceneObject;
        if (oa == ob) return null;
        bool flip = false;
        if (!_pairIndex.TryGetValue((oa, ob), out var pair))
        {
            if (_pairIndex.TryGetValue((ob, oa), out pair)) flip = true;
            else
            {
                pair = _freePairs.TryPop(out var reused) ? reused : new ContactPair();
                pair.Reset(oa, ob, a, b);
                _pairIndex[(oa, ob)] = pair;
                _pairs.Add(pair);
            }
        }
        if (pair.LastStep != _stepIndex)
        {
            pair.LastStep = _stepIndex;
            pair.Points.Clear();
            pair.ColliderA = flip ? b : a;
            pair.ColliderB = flip ? a : b;
        }
        for (int i = first; i < first + count; i++)
        {
            var p = _begunPoints[i];
            pair.Points.Add(flip ? p with { Normal = -p.Normal } : p);
        }
        return pair;
    }

    private void DispatchContacts()
    {
        if (_pairs.Count == 0) return;
        // Callbacks may add or drop pairs (a collider switched off): walk a copy.
        _pairSnapshot.AddRange(_pairs);
        try
        {
            foreach (var pair in _pairSnapshot)
            {
                if (pair.Forgotten) continue;
                if (pair.LastStep != _stepIndex)
                {
                    _pairs.Remove(pair);
                    _pairIndex.Remove((pair.ObjectA, pair.ObjectB));
                    Raise(pair, CallbackKind.End);
                    if (!pair.Forgotten) _freePairs.Push(pair);
                    continue;
                }
                var kind = pair.IsNew ? CallbackKind.Begin : CallbackKind.Continue;
                pair.IsNew = false;
                pair.Points.Sort(static (x, y) => x.Separation.CompareTo(y.Separation));
                Raise(pair, kind);
            }
        }
        finally
        {
            _pairSnapshot.Clear();
        }
    }

    private enum CallbackKind { Begin, Continue, End }

    /// <summary>Tells both objects; a side none of whose components listens gets nothing built for it.</summary>
    private static void Raise(ContactPair pair, CallbackKind kind)
    {
        var va = VelocityOf(pair.ColliderA);
        var vb = VelocityOf(pair.ColliderB);
        var listening = kind switch
        {
            CallbackKind.Begin => CollisionListeners.Kinds.Begin,
            CallbackKind.Continue => CollisionListeners.Kinds.Continue,
            _ => CollisionListeners.Kinds.End,
        };
        // a begin or an end gets collisions of its own; the continues of a pair reuse the pair's two
        bool reuse = kind == CallbackKind.Continue;
        if (CollisionListeners.AnyListens(pair.ObjectA, listening))
        {
            Collision collision;
            if (reuse) collision = Continue(ref pair.ContinueForA, pair.ObjectB, pair.ColliderB, pair.Points, flip: true, vb - va);
            else
            {
                var pointsForA = new ContactPoint[pair.Points.Count];
                for (int i = 0; i < pointsForA.Length; i++) pointsForA[i] = pair.Points[i] with { Normal = -pair.Points[i].Normal };
                collision = new Collision(pair.ObjectB, pair.ColliderB, pointsForA, vb - va);
            }
            Send(pair.ObjectA, collision, kind);
        }
        if (CollisionListeners.AnyListens(pair.ObjectB, listening))
        {
            var collision = reuse
                ? Continue(ref pair.ContinueForB, pair.ObjectA, pair.ColliderA, pair.Points, flip: false, va - vb)
                : new Collision(pair.ObjectA, pair.ColliderA, pair.Points.ToArray(), va - vb);
            Send(pair.ObjectB, collision, kind);
        }
    }

    /// <summary>
    /// The continue collision of one side of a pair: made with a list of points of its own the first
    /// time, then refilled step after step while the same two objects touch.
    /// </summary>
    private static Collision Continue(ref Collision? slot, SceneObject other, Collider otherCollider, List<ContactPoint> points, bool flip, Vector3 relativeVelocity)
    {
        List<ContactPoint> own;
        if (slot is null)
        {
            own = new List<ContactPoint>(points.Count);
            slot = new Collision(other, otherCollider, own, relativeVelocity);
        }
        else own = (List<ContactPoint>)slot.Contacts;
        own.Clear();
        for (int i = 0; i < points.Count; i++) own.Add(flip ? points[i] with { Normal = -points[i].Normal } : points[i]);
        slot.Set(other, otherCollider, own, relativeVelocity);
        return slot;
    }

    private static Vector3 VelocityOf(Collider c) => c.AttachedRigidbody?.VelocityBeforeStep ?? Vector3.Zero;

    private static void Send(SceneObject target, Collision collision, CallbackKind kind)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsLive) continue;
            switch (kind)
            {
                case CallbackKind.Begin: comp.OnCollisionBegin(collision); break;
                case CallbackKind.Continue: comp.OnCollisionContinue(collision); break;
                default: comp.OnCollisionEnd(collision); break;
            }
        }
    }

    private void ForgetPairs(Collider c)
    {
        // A collider that leaves (disabled, destroyed) takes its pairs with it, without end or leave callbacks.
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var p = _pairs[i];
            if (p.ColliderA != c && p.ColliderB != c) continue;
            p.Forgotten = true;
            _pairs.RemoveAt(i);
            _pairIndex.Remove((p.ObjectA, p.ObjectB));
        }
        for (int i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var p = _triggerPairs[i];
            if (p.Trigger != c && p.Other != c) continue;
            p.Forgotten = true;
            _triggerPairs.RemoveAt(i);
            _triggerIndex.Remove((p.Trigger, p.Other));
        }
    }

    // ---- triggers ----

    private void CollectTriggers()
    {
        foreach (var rb in _rigidbodies)
        {
            foreach (var c in rb.Colliders)
            {
                foreach (var shape in c.Shapes)
                {
                    _query.Clear();
                    _jw.DynamicTree.Query(_query, shape.WorldBoundingBox);
                    foreach (var proxy in _query)
                    {
                        if (proxy is not RigidBodyShape other || other == shape) continue;
                        if (!_shapeOwners.TryGetValue(other.ShapeId, out var oc) || oc == c) continue;
                        if (c.IsTrigger == oc.IsTrigger) continue;
                        if (oc.AttachedRigidbody == rb) continue;
                        if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
                        var trigger = c.IsTrigger ? c : oc;
                        var subject = c.IsTrigger ? oc : c;
                        if (_triggerIndex.TryGetValue((trigger, subject), out var known) && known.LastStep == _stepIndex) continue;
                        if (!Overlaps(shape, other)) continue;
                        if (known is null)
                        {
                            known = _freeTriggerPairs.TryPop(out var reused) ? reused : new TriggerPair();
                            known.Reset(trigger, subject);
                            _triggerIndex[(trigger, subject)] = known;
                            _triggerPairs.Add(known);
                        }
                        known.LastStep = _stepIndex;
                    }
                }
            }
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    private void DispatchTriggers()
    {
        if (_triggerPairs.Count == 0) return;
        _triggerSnapshot.AddRange(_triggerPairs);
        try
        {
            foreach (var pair in _triggerSnapshot)
            {
                if (pair.Forgotten) continue;
                bool leave = pair.LastStep != _stepIndex;
                if (leave)
                {
                    _triggerPairs.Remove(pair);
                    _triggerIndex.Remove((pair.Trigger, pair.Other));
                }
                else if (!pair.IsNew) continue;
                pair.IsNew = false;
                SendTrigger(pair.Trigger.SceneObject, pair.Other, leave);
                SendTrigger(pair.Other.SceneObject, pair.Trigger, leave);
                if (leave && !pair.Forgotten) _freeTriggerPairs.Push(pair);
            }
        }
        finally
        {
            _triggerSnapshot.Clear();
        }
    }

    private static void SendTrigger(SceneObject target, Collider other, bool leave)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsLive) continue;
            if (leave) comp.OnTriggerLeave(other); else comp.OnTriggerEnter(other);
        }
    }

    // ---- queries ----

    /// <summary>
    /// Every collider the ray meets within <paramref name="maxDistance"/> (one hit per collider, its nearest),
    /// nearest first. Only layers in <paramref name="layerMask"/> count; triggers only when asked for.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        var hits = new List<RaycastHit>();
        RaycastAll(origin, direction, hits, maxDistance, layerMask, hitTriggers);
        return [.. hits];
    }

    /// <summary>
    /// <see cref="RaycastAll(Vector3, Vector3, float, int, bool)"/> into <paramref name="results"/> (cleared
    /// first), allocating nothing once the list has grown: for queries made every frame. The number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!CheckRay(origin, direction, ref maxDistance)) return 0;
        var dir = Vector3.Normalize(direction);
        var jo = origin.ToJ();
        var jd = dir.ToJ();
        _query.Clear();
        _jw.DynamicTree.Query(_query, jo, jd);
        // where each collider's hit stands in the results (one hit per collider, its nearest)
        _hitIndex.Clear();
        foreach (var proxy in _query)
        {
            if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c)) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            if (!shape.RayCast(jo, jd, out var normal, out var lambda)) continue;
            if (lambda > maxDistance) continue;
            var hit = new RaycastHit(c, origin + dir * lambda, normal.ToV(), lambda);
            if (_hitIndex.TryGetValue(c, out int at))
            {
                if (results[at].Distance > lambda) results[at] = hit;
            }
            else
            {
                _hitIndex[c] = results.Count;
                results.Add(hit);
            }
        }
        _hitIndex.Clear();
        results.Sort(static (x, y) => x.Distance != y.Distance ? x.Distance.CompareTo(y.Distance) : x.Collider.Id.CompareTo(y.Collider.Id));
        return results.Count;
    }

    /// <summary>The nearest collider the ray meets within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        int count = RaycastAll(origin, direction, _nearest, maxDistance, layerMask, hitTriggers);
        hit = count > 0 ? _nearest[0] : default;
        _nearest.Clear();
        return count > 0;
    }

    /// <summary>Every collider that overlaps the sphere (centre and radius in world units), in the order they joined the world.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        var found = new List<Collider>();
        OverlapSphere(center, radius, found, layerMask, hitTriggers);
        return [.. found];
    }

    /// <summary>
    /// <see cref="OverlapSphere(Vector3, float, int, bool)"/> into <paramref name="results"/> (cleared first),
    /// allocating nothing once the list has grown. The number of colliders.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!float.IsFinite(center.X + center.Y + center.Z) || !float.IsFinite(radius) || radius <= 0f)
        {
            _world.Log.Warning($"Physics: sphere at {center} with radius {radius} is not a valid query; nothing overlaps it.");
            return 0;
        }
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _query.Clear();
        _jw.DynamicTree.Query(_query, box);
        var sphere = new SupportPrimitives.Sphere(radius);
        var jc = center.ToJ();
        _hitIndex.Clear();
        foreach (var proxy in _query)
        {
            if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c) || _hitIndex.ContainsKey(c)) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if ((layerMask & (1 << c.SceneObject.Layer)) == 0) continue;
            ref var data = ref shape.RigidBody.Data;
            if (!NarrowPhase.Overlap(sphere, shape, JQuaternion.Identity, data.Orientation, jc, data.Position)) continue;
            _hitIndex[c] = results.Count;
            results.Add(c);
        }
        _hitIndex.Clear();
        results.Sort(static (x, y) => x.Id.CompareTo(y.Id));
        return results.Count;
    }

    private bool CheckRay(Vector3 origin, Vector3 direction, ref float maxDistance)
    {
        if (!float.IsFinite(origin.X + origin.Y + origin.Z) || !float.IsFinite(direction.X + direction.Y + direction.Z) || direction.LengthSquared() < 1e-12f)
        {
            _world.Log.Warning($"Physics: ray from {origin} along {direction} is not a valid query; it hits nothing.");
            return false;
        }
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        return true;
    }

    public void Dispose()
    {
        if (!_jw.IsDisposed) _jw.Dispose();
    }

    // ---- bookkeeping types ----

    /// <summary>A pair that began during the step: its colliders and its points in <see cref="_begunPoints"/>.</summary>
    private readonly record struct CapturedContact(Collider A, Collider B, int First, int Count);

    /// <summary>Two objects touching; reused after their collision ends.</summary>
    private sealed class ContactPair
    {
        public SceneObject ObjectA { get; private set; } = null!;
        public SceneObject ObjectB { get; private set; } = null!;
        public Collider ColliderA { get; set; } = null!;
        public Collider ColliderB { get; set; } = null!;
        public List<ContactPoint> Points { get; } = new(16);
        /// <summary>What each side is told on a continue, reused step after step; a new pair of objects gets new ones.</summary>
        public Collision? ContinueForA, ContinueForB;
        public int LastStep { get; set; }
        public bool IsNew { get; set; }
        public bool Forgotten { get; set; }

        public void Reset(SceneObject a, SceneObject b, Collider ca, Collider cb)
        {
            ObjectA = a;
            ObjectB = b;
            ColliderA = ca;
            ColliderB = cb;
            Points.Clear();
            // a collision told to the last pair may be kept by who heard it: it stays as it was
            ContinueForA = ContinueForB = null;
            LastStep = -1;
            IsNew = true;
            Forgotten = false;
        }
    }

    /// <summary>A trigger and a collider inside it; reused after the collider leaves.</summary>
    private sealed class TriggerPair
    {
        public Collider Trigger { get; private set; } = null!;
        public Collider Other { get; private set; } = null!;
        public int LastStep { get; set; }
        public bool IsNew { get; set; }
        public bool Forgotten { get; set; }

        public void Reset(Collider trigger, Collider other)
        {
            Trigger = trigger;
            Other = other;
            LastStep = -1;
            IsNew = true;
            Forgotten = false;
        }
    }

    /// <summary>
    /// Drops pairs whose layers do not collide, and every pair with a trigger (triggers push nothing).
    /// A ball against a static mesh triangle is handled right here by the smooth contact filter.
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            // Static scenery overlapping static scenery (blocks on the floor) never needs a test.
            if (a.RigidBody.Data.MotionType != MotionType.Dynamic && b.RigidBody.Data.MotionType != MotionType.Dynamic) return false;
            var owners = physics._shapeOwners;
            if (!owners.TryGetValue(a.ShapeId, out var ca) || !owners.TryGetValue(b.ShapeId, out var cb)) return true;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            if (!physics.LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
            if (a is SphereShape sa && b is TriangleShape tb && tb.RigidBody.MotionType != MotionType.Dynamic)
            {
                physics._contactFilter.DetectSphereTriangle(sa, tb);
                return false;
            }
            if (b is SphereShape sb && a is TriangleShape ta && ta.RigidBody.MotionType != MotionType.Dynamic)
            {
                physics._contactFilter.DetectSphereTriangle(sb, ta);
                return false;
            }
            return true;
        }
    }
}
