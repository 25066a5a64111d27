using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace MiniGolf.Engine;

/// <summary>The layer collision matrix, and the broad-phase filter that applies it.</summary>
public sealed partial class PhysicsWorld
{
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
            if (!owners.TryGet(a.ShapeId, out var ca) || !owners.TryGet(b.ShapeId, out var cb)) return true;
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
