/*
 * Trigger overlaps are found by polling: the shapes of colliders on rigidbodies query the
 * broad-phase tree, and a narrow-phase test confirms each candidate. A confirmed pair is stamped
 * with the current _stepIndex, and DispatchTriggers later reads that stamp to tell enter, stay and
 * leave apart. Collection therefore has to come before dispatch within the same step index, or
 * pairs still overlapping would be reported as left. _triggerIndex and _triggerPairs hold the same
 * pairs, one for lookup and one for ordered walking, so they must change together.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>Triggers: overlaps tracked per trigger and collider, and the enter and leave callbacks.</summary>
public sealed partial class PhysicsWorld
{
    private void CollectTriggers()
    {
        // Starting from rigidbodies means a trigger and a collider that both lack one are never
        // paired.
        foreach (var rb in _rigidbodies)
        {
            foreach (var c in rb.Colliders)
            {
                foreach (var shape in c.Shapes)
                {
                    // A solid shape can only be inside a trigger whose box it meets; most steps it meets none.
                    if (!c.IsTrigger && !MeetsAnyTriggerBox(shape)) continue;
                    _query.Clear();
                    _jw.DynamicTree.Query(_query, shape.WorldBoundingBox);
                    foreach (var proxy in _query)
                    {
                        if (proxy is not RigidBodyShape other || other == shape) continue;
                        if (!_shapeOwners.TryGet(other.ShapeId, out var oc) || oc == c) continue;
                        // Exactly one of the two must be a trigger: two solids or two triggers
                        // make no pair.
                        if (c.IsTrigger == oc.IsTrigger) continue;
                        if (oc.AttachedRigidbody == rb) continue;
                        if (!LayersCollide(c.SceneObject.Layer, oc.SceneObject.Layer)) continue;
                        var trigger = c.IsTrigger ? c : oc;
                        var subject = c.IsTrigger ? oc : c;
                        // The key puts the trigger first, so a pair met again through another
                        // shape, or from the other body's side, is found here and skips the
                        // narrow-phase test.
                        if (_triggerIndex.TryGetValue((trigger, subject), out var known) && known.LastStep == _stepIndex) continue;
                        if (!Overlaps(shape, other)) continue;
                        if (known is null)
                        {
                            known = _freeTriggerPairs.TryPop(out var reused) ? reused : new TriggerPair();
                            known.Reset(trigger, subject);
                            _triggerIndex[(trigger, subject)] = known;
                            _triggerPairs.Add(known);
                        }
                        // A known pair gets only a new stamp; IsNew stays false, so staying inside
                        // raises no callback.
                        known.LastStep = _stepIndex;
                    }
                }
            }
        }
    }

    /// <summary>
    /// Whether the shape's box meets the box of a trigger's shape: the same test the broad phase's tree
    /// makes of each shape it finds, over the few trigger shapes alone.
    /// </summary>
    private bool MeetsAnyTriggerBox(RigidBodyShape shape)
    {
        if (_triggerShapesStale)
        {
            _triggerShapes.Clear();
            foreach (var t in _triggers) _triggerShapes.AddRange(t.Shapes);
            _triggerShapesStale = false;
        }
        var box = shape.WorldBoundingBox;
        foreach (var t in _triggerShapes)
            if (!JBoundingBox.Disjoint(t.WorldBoundingBox, box)) return true;
        return false;
    }

    /// <summary>Keeps <see cref="_triggers"/> to the trigger colliders whose shapes are in the world.</summary>
    private void UpdateTriggerList(Collider c)
    {
        bool listed = _triggers.Contains(c);
        // Call this after any of these three conditions changes, since a trigger missing from the
        // list is invisible to the solid shapes' early-out.
        bool belongs = c.IsTrigger && c.Physics == this && c.Body is not null;
        if (listed == belongs) return;
        if (belongs) _triggers.Add(c); else _triggers.Remove(c);
        _triggerShapesStale = true;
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
        // Callbacks run game code that may change the pair list, so the walk uses a copy.
        _triggerSnapshot.AddRange(_triggerPairs);
        try
        {
            foreach (var pair in _triggerSnapshot)
            {
                if (pair.Forgotten) continue;
                // A pair last stamped in step 7 and not restamped in step 8 counts as left when
                // step 8 is dispatched.
                bool leave = pair.LastStep != _stepIndex;
                if (leave)
                {
                    _triggerPairs.Remove(pair);
                    _triggerIndex.Remove((pair.Trigger, pair.Other));
                }
                else if (!pair.IsNew) continue;
                // Cleared before the callbacks, so one that throws does not cause a second enter
                // next step.
                pair.IsNew = false;
                SendTrigger(pair.Trigger.SceneObject, pair.Other, leave);
                SendTrigger(pair.Other.SceneObject, pair.Trigger, leave);
                // Forgotten is read again because callbacks have run since the first check; only a
                // pair still not forgotten goes back for reuse.
                if (leave && !pair.Forgotten) _freeTriggerPairs.Push(pair);
            }
        }
        finally
        {
            // Runs even when a callback throws; leftovers would otherwise be dispatched again, as
            // AddRange only appends.
            _triggerSnapshot.Clear();
        }
    }

    private static void SendTrigger(SceneObject target, Collider other, bool leave)
    {
        // The first object's callback may have destroyed the second.
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (!comp.IsLive) continue;
            if (leave) comp.OnTriggerLeave(other); else comp.OnTriggerEnter(other);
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
}
