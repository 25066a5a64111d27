using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>
/// Makes a ball roll smoothly over floors made of many triangles or many boxes. For a sphere touching
/// static geometry the contact is worked out exactly from the sphere's centre: where the closest point
/// lies inside a face, or on an edge or corner the face shares with a coplanar neighbour, the contact
/// uses the face normal, so inner edges cannot kick the ball up or sideways. A box edge that a coplanar
/// neighbouring box covers is dropped altogether (the neighbour carries the ball). Other pairs go to
/// Jitter's own edge filter.
/// </summary>
internal sealed class SmoothContactFilter(PhysicsWorld physics) : INarrowPhaseFilter
{
    /// <summary>Neighbouring faces whose normals differ by less than about 2.5° count as one flat surface.</summary>
    private const float CoplanarCos = 0.999f;

    private readonly TriangleEdgeCollisionFilter _fallback = new();
    private readonly List<IDynamicTreeProxy> _neighbours = [];

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is SphereShape sa && IsStatic(shapeB))
            return Solve(sa, shapeB, sphereIsA: true, ref pointA, ref pointB, ref normal, ref penetration);
        if (shapeB is SphereShape sb && IsStatic(shapeA))
            return Solve(sb, shapeA, sphereIsA: false, ref pointA, ref pointB, ref normal, ref penetration);
        return _fallback.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    private static bool IsStatic(RigidBodyShape s) => s.RigidBody.MotionType != MotionType.Dynamic;

    /// <summary>
    /// A ball against one triangle of a static mesh, worked out here in place of Jitter's general
    /// narrow phase (most triangles near a ball do not touch it, and the exact test is far cheaper).
    /// </summary>
    public void DetectSphereTriangle(SphereShape sphere, TriangleShape tri)
    {
        if (!sphere.RigidBody.IsActive || sphere.RigidBody.MotionType != MotionType.Dynamic) return;
        bool sphereIsA = sphere.ShapeId < tri.ShapeId;
        JVector pointA = default, pointB = default, normal = default;
        float penetration = 0f;
        if (!Solve(sphere, tri, sphereIsA, ref pointA, ref pointB, ref normal, ref penetration)) return;
        RigidBodyShape a = sphereIsA ? sphere : tri, b = sphereIsA ? tri : sphere;
        physics.Engine.RegisterContact(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, pointA, pointB, normal);
    }

    private bool Solve(SphereShape sphere, RigidBodyShape other, bool sphereIsA, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var center = sphere.RigidBody.Position.ToV();
        float r = sphere.Radius;
        // A swept (continuous) contact still has a gap to close: judge it where the sweep says the sphere
        // will touch (the static shape's point is the same then as now), with a hair more radius.
        bool swept = penetration < 0f;
        var probe = center;
        float probeRadius = r;
        if (swept)
        {
            var towardSphere = (sphereIsA ? -normal : normal).ToV();
            probe = (sphereIsA ? pointB : pointA).ToV() + towardSphere * r;
            probeRadius = r * 1.001f + 1e-3f;
        }
        bool keep, flat;
        Vector3 n, onOther;
        float depth;
        switch (other)
        {
            case TriangleShape tri:
                keep = SphereTriangle(tri, probe, probeRadius, out n, out onOther, out depth, out flat);
                break;
            case BoxShape box when physics.OwnerOf(box) is BoxCollider bc:
                keep = SphereBox(bc, box, probe, probeRadius, out n, out onOther, out depth, out flat);
                break;
            case TransformedShape { OriginalShape: BoxShape } ts when physics.OwnerOf(ts) is BoxCollider bc:
                keep = SphereBox(bc, ts, probe, probeRadius, out n, out onOther, out depth, out flat);
                break;
            default:
                return _fallback.Filter(sphereIsA ? sphere : other, sphereIsA ? other : sphere, ref pointA, ref pointB, ref normal, ref penetration);
        }
        if (!keep) return false;
        if (swept)
        {
            // A real edge or corner keeps what the sweep found; a flat face gets its own normal, measured from now.
            if (!flat) return true;
            float height = Vector3.Dot(center - onOther, n);
            onOther = center - n * height;
            depth = r - height;
        }
        // n points from the other shape to the sphere; the contact pushes shape B along the normal.
        var onSphere = center - n * r;
        if (sphereIsA)
        {
            pointA = onSphere.ToJ();
            pointB = onOther.ToJ();
            normal = (-n).ToJ();
        }
        else
        {
            pointA = onOther.ToJ();
            pointB = onSphere.ToJ();
            normal = n.ToJ();
        }
        penetration = depth;
        return true;
    }

    // ---- triangles ----

    private static bool SphereTriangle(TriangleShape tri, Vector3 c, float r, out Vector3 n, out Vector3 onTri, out float depth, out bool flat)
    {
        tri.GetWorldVertices(out var ja, out var jb, out var jc);
        Vector3 a = ja.ToV(), b = jb.ToV(), cc = jc.ToV();
        var face = Vector3.Normalize(Vector3.Cross(b - a, cc - a));
        float height = Vector3.Dot(c - a, face);
        n = face;
        onTri = default;
        depth = 0f;
        flat = false;
        // Behind the face: a one-sided surface does not hold the ball from below.
        if (height < 0f) return false;
        var q = ClosestOnTriangle(c, a, b, cc, out var region);
        var d = c - q;
        float dist = d.Length();
        if (dist > r) return false;

        ref readonly var t = ref tri.Mesh.Indices[tri.Index];
        flat = region switch
        {
            Region.Face => true,
            // Edges: NeighborA is across BC, NeighborB across CA, NeighborC across AB.
            Region.EdgeAB => Coplanar(tri.Mesh, t, t.NeighborC),
            Region.EdgeBC => Coplanar(tri.Mesh, t, t.NeighborA),
            Region.EdgeCA => Coplanar(tri.Mesh, t, t.NeighborB),
            Region.VertexA => Coplanar(tri.Mesh, t, t.NeighborB) && Coplanar(tri.Mesh, t, t.NeighborC),
            Region.VertexB => Coplanar(tri.Mesh, t, t.NeighborA) && Coplanar(tri.Mesh, t, t.NeighborC),
            _ => Coplanar(tri.Mesh, t, t.NeighborA) && Coplanar(tri.Mesh, t, t.NeighborB),
        };
        // A seam or corner with flat neighbours is flat only where the flat surface really goes on under
        // the ball: at the rim of a hole the corner's neighbours are flat, yet the ball hangs over the hole.
        if (flat && region != Region.Face && !FootOnFlatSurface(tri, t, region, c - face * height))
            flat = false;
        if (flat)
        {
            n = face;
            depth = r - height;
            onTri = c - face * height;
            return depth >= 0f;
        }
        if (dist < 1e-6f) { n = face; depth = r; onTri = q; flat = true; return true; }
        n = d / dist;
        depth = r - dist;
        onTri = q;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="foot"/> (a point on the triangle's plane) lies on one of the triangles that
    /// are flat with it round the vertices of the feature the ball is nearest: the two ends of an edge, or
    /// the one vertex. Each vertex's fan is walked across the edges that meet there, as far as it stays flat.
    /// </summary>
    private static bool FootOnFlatSurface(TriangleShape tri, in TriangleMesh.Triangle t, Region region, Vector3 foot)
    {
        var mesh = tri.Mesh;
        ref var body = ref tri.RigidBody.Data;
        var rotation = body.Orientation.ToQ();
        var position = body.Position.ToV();
        int first = region switch { Region.EdgeAB or Region.VertexA or Region.EdgeCA => t.IndexA, Region.EdgeBC or Region.VertexB => t.IndexB, _ => t.IndexC };
        int second = region switch { Region.EdgeAB => t.IndexB, Region.EdgeBC => t.IndexC, Region.EdgeCA => t.IndexC, _ => -1 };
        return FanHolds(mesh, tri.Index, first, foot, rotation, position) || (second >= 0 && FanHolds(mesh, tri.Index, second, foot, rotation, position));
    }

    private const int MaxFanSteps = 64;

    private static bool FanHolds(TriangleMesh mesh, int start, int vertex, Vector3 foot, Quaternion rotation, Vector3 position)
    {
        var normal = mesh.Indices[start].Normal;
        if (Inside(mesh, start, foot, rotation, position)) return true;
        // round the vertex one way, then the other
        for (int way = 0; way < 2; way++)
        {
            int previous = start, current = Across(mesh.Indices[start], vertex, way);
            for (int step = 0; step < MaxFanSteps && current >= 0 && current != start; step++)
            {
                ref readonly var c = ref mesh.Indices[current];
                if (JVector.Dot(c.Normal, normal) <= CoplanarCos) break;
                if (Inside(mesh, current, foot, rotation, position)) return true;
                int a = Across(c, vertex, 0), b = Across(c, vertex, 1);
                int next = a == previous ? b : a;
                previous = current;
                current = next;
            }
            if (current == start) break;
        }
        return false;
    }

    /// <summary>One of the two neighbours of a triangle across the edges that meet at <paramref name="vertex"/>.</summary>
    private static int Across(in TriangleMesh.Triangle t, int vertex, int which)
    {
        // NeighborA is across BC, NeighborB across CA, NeighborC across AB
        if (vertex == t.IndexA) return which == 0 ? t.NeighborC : t.NeighborB;
        if (vertex == t.IndexB) return which == 0 ? t.NeighborC : t.NeighborA;
        if (vertex == t.IndexC) return which == 0 ? t.NeighborA : t.NeighborB;
        return -1;
    }

    private static bool Inside(TriangleMesh mesh, int index, Vector3 p, Quaternion rotation, Vector3 position)
    {
        ref readonly var t = ref mesh.Indices[index];
        var v = mesh.Vertices;
        var a = Vector3.Transform(v[t.IndexA].ToV(), rotation) + position;
        var b = Vector3.Transform(v[t.IndexB].ToV(), rotation) + position;
        var c = Vector3.Transform(v[t.IndexC].ToV(), rotation) + position;
        var n = Vector3.Cross(b - a, c - a);
        const float Slack = -1e-5f;
        float scale = n.LengthSquared();
        if (scale <= 0f) return false;
        return Vector3.Dot(Vector3.Cross(b - a, p - a), n) / scale >= Slack
            && Vector3.Dot(Vector3.Cross(c - b, p - b), n) / scale >= Slack
            && Vector3.Dot(Vector3.Cross(a - c, p - c), n) / scale >= Slack;
    }

    private static bool Coplanar(TriangleMesh mesh, in TriangleMesh.Triangle t, int neighbour) =>
        neighbour >= 0 && JVector.Dot(t.Normal, mesh.Indices[neighbour].Normal) > CoplanarCos;

    private enum Region { Face, EdgeAB, EdgeBC, EdgeCA, VertexA, VertexB, VertexC }

    /// <summary>The closest point of triangle abc to p, and which feature it lies on (after Ericson, Real-Time Collision Detection 5.1.5).</summary>
    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out Region region)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) { region = Region.VertexA; return a; }
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) { region = Region.VertexB; return b; }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) { region = Region.EdgeAB; return a + ab * (d1 / (d1 - d3)); }
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) { region = Region.VertexC; return c; }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) { region = Region.EdgeCA; return a + ac * (d2 / (d2 - d6)); }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) { region = Region.EdgeBC; return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))); }
        float denom = 1f / (va + vb + vc);
        region = Region.Face;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    // ---- boxes ----

    private bool SphereBox(BoxCollider collider, RigidBodyShape shape, Vector3 c, float r, out Vector3 n, out Vector3 onBox, out float depth, out bool flat)
    {
        var body = shape.RigidBody;
        var bodyRot = body.Orientation.ToQ();
        var rot = Quaternion.Normalize(bodyRot * collider.ShapeRotation);
        var center = body.Position.ToV() + Vector3.Transform(collider.ShapeOffset, bodyRot);
        var inv = Quaternion.Inverse(rot);
        var local = Vector3.Transform(c - center, inv);
        var h = collider.HalfExtents;
        var outside = Vector3.Abs(local) - h;
        int count = (outside.X > 0 ? 1 : 0) + (outside.Y > 0 ? 1 : 0) + (outside.Z > 0 ? 1 : 0);
        n = default;
        onBox = default;
        depth = 0f;
        flat = count <= 1;
        if (count == 0)
        {
            // The centre is inside the box: push out through the nearest face.
            int axis = outside.X > outside.Y ? (outside.X > outside.Z ? 0 : 2) : (outside.Y > outside.Z ? 1 : 2);
            var ln = Axis(axis) * MathF.Sign(Component(local, axis) == 0 ? 1 : Component(local, axis));
            n = Vector3.Transform(ln, rot);
            depth = r - Component(outside, axis);
            onBox = c - n * Component(outside, axis);
            return true;
        }
        if (count == 1)
        {
            int axis = outside.X > 0 ? 0 : outside.Y > 0 ? 1 : 2;
            float height = Component(outside, axis);
            if (height > r) return false;
            n = Vector3.Transform(Axis(axis) * MathF.Sign(Component(local, axis)), rot);
            depth = r - height;
            onBox = c - n * height;
            return true;
        }
        var q = Vector3.Clamp(local, -h, h);
        var d = local - q;
        float dist = d.Length();
        if (dist > r || dist < 1e-7f) return false;
        // On an edge or corner. Is it an inner one, with a neighbouring box's face flush beside it?
        int main = outside.X > outside.Y ? (outside.X > outside.Z ? 0 : 2) : (outside.Y > outside.Z ? 1 : 2);
        var faceNormal = Vector3.Transform(Axis(main) * MathF.Sign(Component(local, main)), rot);
        float faceHeight = Component(outside, main);
        if (NeighbourCarries(collider, c, faceNormal, faceHeight)) return false;
        n = Vector3.Transform(d / dist, rot);
        depth = r - dist;
        onBox = center + Vector3.Transform(q, rot);
        return true;
    }

    /// <summary>True when another static box has a face on the same plane whose face region holds the sphere's centre.</summary>
    private bool NeighbourCarries(BoxCollider self, Vector3 c, Vector3 faceNormal, float faceHeight)
    {
        var foot = c - faceNormal * faceHeight;
        var probe = new JBoundingBox((foot - new Vector3(0.02f)).ToJ(), (foot + new Vector3(0.02f)).ToJ());
        _neighbours.Clear();
        physics.Engine.DynamicTree.Query(_neighbours, probe);
        foreach (var proxy in _neighbours)
        {
            if (proxy is not RigidBodyShape s || s.RigidBody.MotionType == MotionType.Dynamic) continue;
            if (physics.OwnerOf(s) is not BoxCollider other || other == self || other.IsTrigger) continue;
            var bodyRot = s.RigidBody.Orientation.ToQ();
            var rot = Quaternion.Normalize(bodyRot * other.ShapeRotation);
            var center = s.RigidBody.Position.ToV() + Vector3.Transform(other.ShapeOffset, bodyRot);
            var local = Vector3.Transform(c - center, Quaternion.Inverse(rot));
            var ln = Vector3.Transform(faceNormal, Quaternion.Inverse(rot));
            var h = other.HalfExtents;
            for (int axis = 0; axis < 3; axis++)
            {
                float along = Component(ln, axis);
                if (MathF.Abs(along) < CoplanarCos) continue;
                float height = Component(local, axis) * MathF.Sign(along) - Component(h, axis);
                if (MathF.Abs(height - faceHeight) > 1e-3f) continue;
                bool inside = true;
                for (int k = 0; k < 3 && inside; k++)
                    if (k != axis && MathF.Abs(Component(local, k)) > Component(h, k)) inside = false;
                if (inside) return true;
            }
        }
        return false;
    }

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
