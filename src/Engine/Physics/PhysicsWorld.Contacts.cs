using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>Contacts: Jitter's arbiter callbacks, the touching pairs, and the collision callbacks raised from them.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A new touching pair, before the solver sees it: give it the colliders' combined material (Jitter
    /// would take the larger of the two bodies' values) and redo the bounce of its new points with it.
    /// </summary>
    private void OnArbiterBegin(Arbiter arbiter)
    {
        ref var cd = ref arbiter.Handle.Data;
        if (!_begunKeys.Add(cd.Key))
        {
            // Begun again within the step (or told by the other body too): Jitter's values until the next step's refresh.
            _pairsMissMaterials = true;
            return;
        }
        if (!_shapeOwners.TryGet(cd.Key.Key1, out var a) || !_shapeOwners.TryGet(cd.Key.Key2, out var b)) return;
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
        if (_shapeOwners.TryGet(cd.Key.Key1, out var a) && _shapeOwners.TryGet(cd.Key.Key2, out var b)) _ended.Add((a, b));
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
                if (!_shapeOwners.TryGet(cd.Key.Key1, out var a) || !_shapeOwners.TryGet(cd.Key.Key2, out var b)) continue;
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
}
