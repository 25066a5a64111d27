using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Meshes made in code for looks only, never for colliders: unlike <see cref="MeshBuilder"/>'s shapes
/// they repeat a corner position where two faces need different texture coordinates, and give
/// texture coordinates in world units (one repeat every <c>uvUnit</c> units), so a tiled picture keeps
/// its scale on pieces of any size. Triangles face outwards, as MeshBuilder's do. Each shape is made
/// once and shared (see <see cref="MadeShapes"/>): never change one.
/// </summary>
public static class DecorMeshBuilder
{
    /// <summary>
    /// A box whose faces each carry the texture at world scale: along the box's length on its sides.
    /// Its middle sits at <paramref name="centre"/> (the origin by default).
    /// </summary>
    public static Mesh Block(Vector3 size, float uvUnit = 1f, Vector3 centre = default) =>
        MadeShapes.Get(MadeShapes.Of("Block", size.X, size.Y, size.Z, uvUnit, centre.X, centre.Y, centre.Z), () => MakeBlock(size, uvUnit, centre));

    private static Mesh MakeBlock(Vector3 size, float uvUnit, Vector3 centre)
    {
        var h = size * 0.5f;
        var b = new Builder { Offset = centre };
        for (int axis = 0; axis < 3; axis++)
            for (int sign = -1; sign <= 1; sign += 2)
            {
                var n = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ } * sign;
                // two directions across the face: u along X (or Z on the X faces), v up (or Z on the Y faces)
                var u = axis == 0 ? Vector3.UnitZ : Vector3.UnitX;
                var v = axis == 1 ? Vector3.UnitZ : Vector3.UnitY;
                var c = n * Vector3.Dot(h, Vector3.Abs(n));
                float hu = Vector3.Dot(h, u), hv = Vector3.Dot(h, v);
                var p0 = c - u * hu - v * hv;
                var p1 = c + u * hu - v * hv;
                var p2 = c + u * hu + v * hv;
                var p3 = c - u * hu + v * hv;
                Vector2 Uv(Vector3 p) => new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)) / uvUnit;
                b.Quad(p0, p1, p2, p3, Uv(p0), Uv(p1), Uv(p2), Uv(p3), n);
            }
        return b.Build("Block");
    }

    /// <summary>
    /// A bar with a rounded top, standing on y = 0: flat underneath, upright sides to a third of its
    /// height, then a half-oval over the top, with flat ends. It runs along X (or Z) for its length.
    /// </summary>
    public static Mesh RoundedBar(float length, float width, float height, bool alongX = true, int segments = 8, float uvUnit = 1f) =>
        MadeShapes.Get(MadeShapes.Of("RoundedBar", length, width, height, alongX ? 1 : 0, segments, uvUnit), () => MakeRoundedBar(length, width, height, alongX, segments, uvUnit));

    private static Mesh MakeRoundedBar(float length, float width, float height, bool alongX, int segments, float uvUnit)
    {
        if (length <= 0 || width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(length), "A bar needs a positive size.");
        // the profile, across (a) and up (y), from one foot over the top to the other
        var profile = new List<Vector2> { new(-width / 2, 0) };
        float shoulder = height * 0.35f;
        for (int i = 0; i <= segments; i++)
        {
            float phi = MathF.PI * i / segments;
            profile.Add(new Vector2(-MathF.Cos(phi) * width / 2, shoulder + MathF.Sin(phi) * (height - shoulder)));
        }
        profile.Add(new Vector2(width / 2, 0));
        Vector3 At(Vector2 p, float along) => alongX ? new Vector3(along, p.Y, p.X) : new Vector3(p.X, p.Y, along);
        float rx = width / 2, ry = height - height * 0.35f;
        Vector3 Normal(Vector2 p)
        {
            var q = new Vector2((p.X) / (rx * rx), MathF.Max(0f, p.Y - height * 0.35f) / (ry * ry));
            return Vector3.Normalize(At(q.LengthSquared() > 1e-12f ? q : Vector2.UnitY, 0));
        }
        var b = new Builder();
        float half = length / 2, arc = 0;
        var centre = new Vector2(0, shoulder);
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            Vector2 a = profile[i], c = profile[i + 1];
            float next = arc + Vector2.Distance(a, c);
            var outward = At((a + c) / 2 - centre, 0);
            bool side = i == 0 || i == profile.Count - 2;
            if (side) outward = At(new Vector2(MathF.Sign(a.X + c.X), 0), 0);
            // the oval's normals, so its facets shade as one curve
            Vector3? na = side ? null : Normal(a), nc = side ? null : Normal(c);
            b.Quad(At(a, -half), At(a, half), At(c, half), At(c, -half),
                new Vector2(-half / uvUnit, arc / uvUnit), new Vector2(half / uvUnit, arc / uvUnit),
                new Vector2(half / uvUnit, next / uvUnit), new Vector2(-half / uvUnit, next / uvUnit), outward, na, na, nc, nc);
            arc = next;
        }
        // bottom and the two ends
        var f0 = profile[0]; var f1 = profile[^1];
        b.Quad(At(f0, -half), At(f1, -half), At(f1, half), At(f0, half), default, default, default, default, -Vector3.UnitY);
        foreach (var (end, dir) in new[] { (-half, -1f), (half, 1f) })
        {
            var mid = At(new Vector2(0, height * 0.4f), end);
            var n = At(Vector2.Zero, dir) - At(Vector2.Zero, 0);
            for (int i = 0; i + 1 < profile.Count; i++)
                b.Triangle(mid, At(profile[i], end), At(profile[i + 1], end), default, default, default, n);
            b.Triangle(mid, At(profile[^1], end), At(profile[0], end), default, default, default, n);
        }
        return b.Build("RoundedBar");
    }

    /// <summary>An open tube of the given radius, from y = 0 down to -depth, seen from inside (its faces turn to its axis).</summary>
    public static Mesh Tube(float radius, float depth, int segments = 32, float uvUnit = 1f) =>
        MadeShapes.Get(MadeShapes.Of("Tube", radius, depth, segments, uvUnit), () => MakeTube(radius, depth, segments, uvUnit));

    private static Mesh MakeTube(float radius, float depth, int segments, float uvUnit)
    {
        var b = new Builder();
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            float u0 = a0 * radius / uvUnit, u1 = a1 * radius / uvUnit;
            b.Quad(d0 * radius, d1 * radius, d1 * radius - Vector3.UnitY * depth, d0 * radius - Vector3.UnitY * depth,
                new Vector2(u0, 0), new Vector2(u1, 0), new Vector2(u1, depth / uvUnit), new Vector2(u0, depth / uvUnit),
                -(d0 + d1) / 2, -d0, -d1, -d1, -d0);
        }
        return b.Build("Tube");
    }

    /// <summary>A flat ring between two radii in the XZ plane, facing +Y.</summary>
    public static Mesh Ring(float inner, float outer, int segments = 32) =>
        MadeShapes.Get(MadeShapes.Of("Ring", inner, outer, segments), () => MakeRing(inner, outer, segments));

    private static Mesh MakeRing(float inner, float outer, int segments)
    {
        var b = new Builder();
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            b.Quad(d0 * inner, d1 * inner, d1 * outer, d0 * outer, default, default, default, default, Vector3.UnitY);
        }
        return b.Build("Ring");
    }

    /// <summary>A flat disc of the given radius in the XZ plane, facing +Y, with the picture spread over it once.</summary>
    public static Mesh Disc(float radius, int segments = 32) =>
        MadeShapes.Get(MadeShapes.Of("Disc", radius, segments), () => MakeDisc(radius, segments));

    private static Mesh MakeDisc(float radius, int segments)
    {
        var b = new Builder();
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            Vector2 Uv(Vector3 p) => new Vector2(p.X, p.Z) / (2 * radius) + new Vector2(0.5f);
            b.Triangle(Vector3.Zero, p0, p1, Uv(Vector3.Zero), Uv(p0), Uv(p1), Vector3.UnitY);
        }
        return b.Build("Disc");
    }

    /// <summary>A flat sheet in the XZ plane facing +Y, its texture repeated every <paramref name="uvUnit"/> units.</summary>
    public static Mesh Sheet(float width, float depth, float uvUnit) =>
        MadeShapes.Get(MadeShapes.Of("Sheet", width, depth, uvUnit), () => MakeSheet(new Vector2(-width / 2, -depth / 2), new Vector2(width / 2, depth / 2), uvUnit));

    /// <summary>
    /// A flat sheet in the XZ plane facing +Y over the rectangle from <paramref name="min"/> to
    /// <paramref name="max"/> (x and z), its texture repeated every <paramref name="uvUnit"/> units from
    /// the origin, so sheets side by side continue one another's picture.
    /// </summary>
    public static Mesh Sheet(Vector2 min, Vector2 max, float uvUnit) =>
        MadeShapes.Get(MadeShapes.Of("SheetPart", min.X, min.Y, max.X, max.Y, uvUnit), () => MakeSheet(min, max, uvUnit));

    private static Mesh MakeSheet(Vector2 min, Vector2 max, float uvUnit)
    {
        var b = new Builder();
        Vector3 a = new(min.X, 0, min.Y), c = new(max.X, 0, min.Y), d = new(max.X, 0, max.Y), e = new(min.X, 0, max.Y);
        Vector2 Uv(Vector3 p) => new Vector2(p.X, p.Z) / uvUnit;
        b.Quad(a, c, d, e, Uv(a), Uv(c), Uv(d), Uv(e), Vector3.UnitY);
        return b.Build("Sheet");
    }

    /// <summary>A cone standing on y = 0 with its tip at the given height, for trees and markers.</summary>
    public static Mesh Cone(float radius, float height, int segments = 16) =>
        MadeShapes.Get(MadeShapes.Of("Cone", radius, height, segments), () => MakeCone(radius, height, segments));

    private static Mesh MakeCone(float radius, float height, int segments)
    {
        var b = new Builder();
        var tip = new Vector3(0, height, 0);
        for (int s = 0; s < segments; s++)
        {
            float a0 = 2 * MathF.PI * s / segments, a1 = 2 * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * radius;
            var p1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * radius;
            var side = Vector3.Normalize((p0 + p1) / 2 + Vector3.UnitY * (radius * radius / height));
            b.Triangle(tip, p0, p1, default, default, default, side);
            b.Triangle(Vector3.Zero, p1, p0, default, default, default, -Vector3.UnitY);
        }
        return b.Build("Cone");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<Vector3> _n = [];
        private readonly List<int> _i = [];

        /// <summary>Added to every corner as it is stored.</summary>
        public Vector3 Offset;

        /// <summary>A triangle facing <paramref name="outward"/>, flat unless corner normals are given.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Vector3 outward,
            Vector3? na = null, Vector3? nb = null, Vector3? nc = null)
        {
            int i = _v.Count;
            var face = Vector3.Cross(b - a, c - a);
            bool flip = Vector3.Dot(face, outward) < 0;
            face = face.LengthSquared() > 1e-20f ? Vector3.Normalize(flip ? -face : face) : Vector3.UnitY;
            _v.AddRange([a + Offset, b + Offset, c + Offset]);
            _uv.AddRange([ua, ub, uc]);
            _n.AddRange([na ?? face, nb ?? face, nc ?? face]);
            if (!flip) _i.AddRange([i, i + 1, i + 2]);
            else _i.AddRange([i, i + 2, i + 1]);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Vector3 outward,
            Vector3? na = null, Vector3? nb = null, Vector3? nc = null, Vector3? nd = null)
        {
            Triangle(a, b, c, ua, ub, uc, outward, na, nb, nc);
            Triangle(a, c, d, ua, uc, ud, outward, na, nc, nd);
        }

        public Mesh Build(string name) => new(name, [.. _v], [.. _i], [.. _n], [.. _uv]);
    }
}
