using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>Ray casts and overlap tests against the colliders of the world.</summary>
public sealed partial class PhysicsWorld
{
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
            if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGet(shape.ShapeId, out var c)) continue;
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
            if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGet(shape.ShapeId, out var c) || _hitIndex.ContainsKey(c)) continue;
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
}
