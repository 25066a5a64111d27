using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>The fixed step: game-side changes pushed in, the solver run, transforms pulled back out.</summary>
public sealed partial class PhysicsWorld
{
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
        SleepAfterFirstStep();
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
        _pairTable.Reset();
        _pairs.Clear();
        _pairIndex.Clear();
        _triggerPairs.Clear();
        _triggerIndex.Clear();
    }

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

        PushChangedOwnBodies();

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
                c.IsDriven = false;
                _driven.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// The colliders with bodies of their own that moved or changed since the last step (their transforms
    /// and size changes tell), taken in the order of <see cref="_ownBodies"/>: a new size or scale rebuilds
    /// the shapes, a move sets the collider on its way. A rebuilt collider goes to the end of that order,
    /// and the one that followed it waits for the next step, as in a walk over the list by index.
    /// </summary>
    private void PushChangedOwnBodies()
    {
        if (_changedOwnBodies.Count == 0) return;
        // the waiting list becomes the one looked at now, and the empty one takes what has to wait
        (_changedNow, _changedOwnBodies) = (_changedOwnBodies, _changedNow);
        // by insertion: there are a few, and most steps they come in order already
        for (int k = 1; k < _changedNow.Count; k++)
        {
            var c = _changedNow[k];
            int j = k - 1;
            for (; j >= 0 && _changedNow[j].AttachOrder > c.AttachOrder; j--) _changedNow[j + 1] = _changedNow[j];
            _changedNow[j + 1] = c;
        }
        Collider? waits = null;
        int i = 0;
        try
        {
            for (; i < _changedNow.Count; i++)
            {
                var c = _changedNow[i];
                if (!c.ChangePending) continue; // detached meanwhile
                if (c == waits)
                {
                    _changedOwnBodies.Add(c);
                    continue;
                }
                c.ChangePending = false;
                var t = c.Transform;
                if (c.ShapeDirty || (t.Version != c.SeenVersion && t.LossyScale != c.BuiltScale))
                {
                    int at = _ownBodies.IndexOf(c);
                    waits = at >= 0 && at + 1 < _ownBodies.Count ? _ownBodies[at + 1] : null;
                    Reattach(c);
                    continue;
                }
                if (t.Version != c.SeenVersion)
                {
                    c.SeenVersion = t.Version;
                    if (!c.IsDriven)
                    {
                        c.IsDriven = true;
                        _driven.Add(c);
                    }
                }
            }
        }
        finally
        {
            // after a failure the ones not reached still wait
            for (i++; i < _changedNow.Count; i++)
                if (_changedNow[i].ChangePending) _changedOwnBodies.Add(_changedNow[i]);
            _changedNow.Clear();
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
            if (rb.IsKinematic || !body.AffectedByGravity || body.Contacts.Count == 0 || MovesWithAllItTouches(body)) continue;
            float bestCos = RollingSupportCos, friction = 0f;
            Vector3 normal = default, surfaceVelocity = default;
            foreach (var arbiter in body.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                // points held now, and those the solver step just used (a rolling ball's slide off and are found again)
                uint used = (cd.UsageMask | (cd.UsageMask >> 4)) & 0xF;
                if (used == 0) continue;
                if (!_shapeOwners.TryGet(cd.Key.Key1, out var a) || !_shapeOwners.TryGet(cd.Key.Key2, out var b)) continue;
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

    /// <summary>
    /// Whether the body moves exactly as everything it touches (most often: it and they stand still). Then
    /// it slides over none of them and rolling friction has nothing to take, whichever contact carries it.
    /// </summary>
    private static bool MovesWithAllItTouches(RigidBody body)
    {
        var v = body.Velocity.ToV();
        foreach (var arbiter in body.Contacts)
        {
            var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
            if (other.Velocity.ToV() != v) return false;
        }
        return true;
    }

    /// <summary>
    /// Keeps the friction and bounciness of touching pairs in step with their colliders' materials. Jitter
    /// gives a pair its values only when the pair begins, and the begin handler gives it the materials'
    /// (except a pair that begins again within one step), so this has work only after a material changed
    /// or such a second begin.
    /// </summary>
    private void RefreshMaterials()
    {
        int edits = PhysicMaterial.Edits;
        if (edits == _materialEditsSeen && !_pairsMissMaterials) return;
        _materialEditsSeen = edits;
        _pairsMissMaterials = false;
        foreach (var rb in _rigidbodies)
        {
            foreach (var arbiter in rb.Body!.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if (!_shapeOwners.TryGet(cd.Key.Key1, out var a) || !_shapeOwners.TryGet(cd.Key.Key2, out var b)) continue;
                (cd.Friction, cd.Restitution) = PhysicMaterial.Combine(a.EffectiveMaterial, b.EffectiveMaterial);
            }
        }
    }

    /// <summary>
    /// Bodies that start asleep have had their first step, in which they met what they stand on: those
    /// still at rest sleep from the next step on (a resting crate would cost a solver's work for half a
    /// second or more before falling asleep by itself). One already moving stays awake, and so does one
    /// touching a body that moves (they share an island, which sleeps as a whole).
    /// </summary>
    private void SleepAfterFirstStep()
    {
        if (_firstSteps.Count == 0) return;
        foreach (var rb in _firstSteps)
        {
            if (rb.IsKinematic || !rb.Body!.IsActive) continue;
            var island = rb.Body.Island;
            bool resting = true;
            foreach (var body in island.Bodies)
            {
                float rest = body.Tag is Rigidbody r ? r.SleepThreshold : 0f;
                if (body.Velocity.Length() >= rest || body.AngularVelocity.Length() >= rest) { resting = false; break; }
            }
            if (resting) _jw.ForceSleepIsland(island);
        }
        _firstSteps.Clear();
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
}
