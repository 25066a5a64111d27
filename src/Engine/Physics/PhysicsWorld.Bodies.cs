/*
 * Puts rigid bodies and colliders into the Jitter world as bodies and shapes, and takes them out
 * again. A collider's shapes go on the nearest rigid body at or above it in the hierarchy, or on a
 * static body of its own when there is none it can ride. Adding, removing or switching a rigid
 * body repeats that search, and colliders change body by being detached and attached again.
 * Attaching also fills the table of shape owners, through which the contact code turns Jitter's
 * shape ids back into colliders.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>Rigid bodies and colliders joining, changing and leaving the Jitter world.</summary>
public sealed partial class PhysicsWorld
{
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
        // Friction and restitution stay zero on the body because they belong to a pair of
        // colliders: OnArbiterBegin writes the combined material into each new contact instead.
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
        // Previous and current pose start equal, so a pose drawn between two steps does not slide
        // in from somewhere else.
        rb.PreviousPosition = rb.CurrentPosition = t.Position;
        rb.PreviousRotation = rb.CurrentRotation = t.Rotation;
        rb.SeenVersion = t.Version;
        _rigidbodies.Add(rb);
        if (rb.StartsAsleep && !rb.IsKinematic) _firstSteps.Add(rb);
        // No shapes are attached yet, so this sets the point mass; each collider that moves over
        // below has the mass worked out again with its shapes.
        UpdateMass(rb);
        // Colliders already in the world that belong to this body now move over to it.
        foreach (var c in _colliders.ToArray())
            if (FindRigidbody(c) != c.AttachedRigidbody) Reattach(c);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Physics != this) return;
        _rigidbodies.Remove(rb);
        _firstSteps.Remove(rb);
        // A copy, because DetachShapes takes each collider out of this same list.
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
        // Must come before the colliders are attached again: FindRigidbody skips a body that has
        // left this world, so they settle on a body further up or become static.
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
        UpdateTriggerList(c);
        OnShapeChanged(c);
    }

    /// <summary>The collider's shapes are rebuilt before the next step.</summary>
    internal void OnShapeChanged(Collider c)
    {
        // For a collider riding a rigid body this flag is the only mark left, since the list of
        // changes takes just colliders that own their body.
        c.ShapeDirty = true;
        OnOwnBodyChanged(c);
    }

    /// <summary>A collider with a body of its own moved or changed: the next step looks at it (and only the next step).</summary>
    internal void OnOwnBodyChanged(Collider c)
    {
        // The pending flag keeps a collider from being listed twice, however often it changes
        // between two steps.
        if (c.ChangePending || !c.OwnsBody || c.Physics != this) return;
        c.ChangePending = true;
        _changedOwnBodies.Add(c);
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
        // Mass changes are ignored while a body is kinematic, so the current mass has to be
        // applied once it turns dynamic.
        if (!rb.IsKinematic) UpdateMass(rb);
        body.SetActivationState(true);
        rb.PreviousPosition = rb.CurrentPosition = body.Position.ToV();
        rb.PreviousRotation = rb.CurrentRotation = body.Orientation.ToQ();
        // The transform may show a pose drawn between two steps; from now on it shows where the body is.
        var t = rb.Transform;
        // Equal versions mean nobody has moved the transform since physics last looked at it; a
        // pose set by game code since then is left alone.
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
        // Without shapes the bounds are a box of no size at the collider's position.
        if (c.Shapes.Count == 0) return new Aabb(c.Transform.Position, c.Transform.Position);
        var box = c.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.Shapes.Count; i++) JBoundingBox.CreateMerged(box, c.Shapes[i].WorldBoundingBox, out box);
        return box.ToAabb();
    }

    internal Collider? OwnerOf(RigidBodyShape shape) => _shapeOwners.Find(shape.ShapeId);

    /// <summary>
    /// Walks from the collider's own object up to the root and takes the first body registered
    /// here. A collider that cannot be dynamic stops at the first dynamic body with null, even if a
    /// kinematic one sits higher up.
    /// </summary>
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
            // No offset or rotation here: the static body made next carries the pose, and only the
            // scale goes into the shapes.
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
            c.AttachOrder = ++_ownBodiesMade;
            _ownBodies.Add(c);
            t.Changed += c.TransformWatch ??= c.OnOwnTransformChanged;
        }
        else
        {
            var bodyT = rb.Transform;
            var inverse = Quaternion.Inverse(bodyT.Rotation);
            // The collider's position in the body's own axes. With the body at (1, 0, 0) turned
            // 90° about Y and the collider at (1, 0, 2), the difference (0, 0, 2) turns back into
            // (-2, 0, 0).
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
        foreach (var s in c.Shapes) _shapeOwners.Set(s.ShapeId, c);
        UpdateTriggerList(c);
    }

    private void DetachShapes(Collider c)
    {
        // Owners are forgotten before the shapes leave Jitter, so an end of contact reported for
        // one of them finds no collider and OnArbiterEnd records nothing.
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
        if (c.OwnsBody)
        {
            if (c.Body is { } own) _jw.Remove(own);
            _ownBodies.Remove(c);
            if (c.IsDriven)
            {
                c.IsDriven = false;
                _driven.Remove(c);
            }
            c.Transform.Changed -= c.TransformWatch;
            if (c.ChangePending)
            {
                c.ChangePending = false;
                _changedOwnBodies.Remove(c);
            }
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
        // Cleared only now, because the steps above still need the list to find the owner entries
        // and the shapes to remove.
        c.Shapes.Clear();
        c.Body = null;
        c.OwnsBody = false;
        c.AttachedRigidbody = null;
        UpdateTriggerList(c);
    }

    /// <summary>
    /// Called again whenever shapes join or leave, as the inertia depends on them while the total
    /// stays the rigid body's mass. Without shapes the inertia is a tenth of the mass on each axis:
    /// a mass of 2.5 gives 0.25.
    /// </summary>
    private static void UpdateMass(Rigidbody rb)
    {
        if (rb.Body is not { } body || rb.IsKinematic) return;
        // Jitter works the inertia out from the shapes; the mass is ours. A body without shapes is a point mass.
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        else body.SetMassInertia(JSymmetricMatrix.Identity * (rb.Mass * 0.1f), rb.Mass, setAsInverse: false);
    }
}
