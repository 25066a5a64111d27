using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Meshes made in code, centred on their object's origin. Every shape shares its vertices (one
/// index per corner position), winds its triangles counter-clockwise seen from outside and gives
/// normals that point away from the solid. Box, sphere, cylinder and ramp are closed; plane and
/// floor tile are open surfaces facing +Y. Pure C#: physics builds its colliders from the same meshes.
/// Each shape is made once and shared (see <see cref="MadeShapes"/>): never change one.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A box of the given size (1 × 1 × 1 by default).</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var s = size ?? Vector3.One;
        return MadeShapes.Get(MadeShapes.Of("Box", s.X, s.Y, s.Z), () => MakeBox(size));
    }

    private static Mesh MakeBox(Vector3? size)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        if (h.X <= 0 || h.Y <= 0 || h.Z <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A box needs a positive size on every axis.");
        var v = new Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        // each face as a quad a, b, c, d counter-clockwise from outside
        int[] idx =
        [
            ..Quad(1, 3, 7, 5), // +X
            ..Quad(0, 4, 6, 2), // -X
            ..Quad(2, 6, 7, 3), // +Y
            ..Quad(0, 1, 5, 4), // -Y
            ..Quad(4, 5, 7, 6), // +Z
            ..Quad(0, 2, 3, 1), // -Z
        ];
        var uv = new Vector2[8];
        for (int i = 0; i < 8; i++) uv[i] = new Vector2((i & 1) == 0 ? 0 : 1, (i & 2) == 0 ? 0 : 1);
        return new Mesh("Box", v, idx, null, uv);
    }

    /// <summary>A sphere (radius 0.5 by default) of rings × segments quads with one vertex at each pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16) =>
        MadeShapes.Get(MadeShapes.Of("Sphere", radius, segments, rings), () => MakeSphere(radius, segments, rings));

    private static Mesh MakeSphere(float radius, int segments, int rings)
    {
        if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "A sphere needs a positive radius.");
        if (segments < 3 || rings < 2) throw new ArgumentOutOfRangeException(nameof(segments), "A sphere needs at least 3 segments and 2 rings.");
        var verts = new List<Vector3> { new(0, radius, 0) };
        var uvs = new List<Vector2> { new(0.5f, 1) };
        for (int r = 1; r < rings; r++)
        {
            float theta = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                float phi = 2 * MathF.PI * s / segments;
                verts.Add(new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi)) * radius);
                uvs.Add(new Vector2((float)s / segments, 1 - (float)r / rings));
            }
        }
        int south = verts.Count;
        verts.Add(new Vector3(0, -radius, 0));
        uvs.Add(new Vector2(0.5f, 0));

        int Ring(int r, int s) => 1 + (r - 1) * segments + (s % segments);
        var idx = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            idx.AddRange([0, Ring(1, s + 1), Ring(1, s)]);
            idx.AddRange([south, Ring(rings - 1, s), Ring(rings - 1, s + 1)]);
        }
        for (int r = 1; r < rings - 1; r++)
            for (int s = 0; s < segments; s++)
                idx.AddRange(Quad(Ring(r, s), Ring(r, s + 1), Ring(r + 1, s + 1), Ring(r + 1, s)));

        var normals = verts.Select(Vector3.Normalize).ToArray();
        return new Mesh("Sphere", [.. verts], [.. idx], normals, [.. uvs]);
    }

    /// <summary>An upright cylinder (radius 0.5, height 2 by default, like the ball's cup) with closed caps.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 24) =>
        MadeShapes.Get(MadeShapes.Of("Cylinder", radius, height, segments), () => MakeCylinder(radius, height, segments));

    private static Mesh MakeCylinder(float radius, float height, int segments)
    {
        if (radius <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "A cylinder needs a positive radius and height.");
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 segments.");
        float hy = height / 2;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        for (int s = 0; s < segments; s++)
        {
            float phi = 2 * MathF.PI * s / segments;
            var (x, z) = (MathF.Cos(phi) * radius, MathF.Sin(phi) * radius);
            verts.Add(new Vector3(x, hy, z));
            verts.Add(new Vector3(x, -hy, z));
            uvs.Add(new Vector2((float)s / segments, 1));
            uvs.Add(new Vector2((float)s / segments, 0));
        }
        int top = verts.Count; verts.Add(new Vector3(0, hy, 0)); uvs.Add(new Vector2(0.5f, 1));
        int bottom = verts.Count; verts.Add(new Vector3(0, -hy, 0)); uvs.Add(new Vector2(0.5f, 0));
        int T(int s) => 2 * (s % segments);
        int B(int s) => 2 * (s % segments) + 1;
        var idx = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            idx.AddRange(Quad(T(s), T(s + 1), B(s + 1), B(s)));
            idx.AddRange([top, T(s + 1), T(s)]);
            idx.AddRange([bottom, B(s), B(s + 1)]);
        }
        return new Mesh("Cylinder", [.. verts], [.. idx], null, [.. uvs]);
    }

    /// <summary>A flat grid in the XZ plane facing +Y (10 × 10 units by default).</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 1) =>
        MadeShapes.Get(MadeShapes.Of("Plane", width, depth, divisions), () => MakePlane(width, depth, divisions));

    private static Mesh MakePlane(float width, float depth, int divisions)
    {
        if (width <= 0 || depth <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A plane needs a positive size.");
        if (divisions < 1) throw new ArgumentOutOfRangeException(nameof(divisions), "A plane needs at least one division.");
        int n = divisions + 1;
        var verts = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                float u = (float)i / divisions, w = (float)j / divisions;
                verts[j * n + i] = new Vector3((u - 0.5f) * width, 0, (w - 0.5f) * depth);
                uvs[j * n + i] = new Vector2(u, w);
            }
        var idx = new List<int>();
        for (int j = 0; j < divisions; j++)
            for (int i = 0; i < divisions; i++)
                idx.AddRange(Quad(j * n + i, (j + 1) * n + i, (j + 1) * n + i + 1, j * n + i + 1));
        var normals = Enumerable.Repeat(Vector3.UnitY, verts.Length).ToArray();
        return new Mesh("Plane", verts, [.. idx], normals, uvs);
    }

    /// <summary>
    /// A closed wedge: a floor of width × length, rising from height 0 at -Z to the given height at +Z,
    /// with an upright back face at +Z.
    /// </summary>
    public static Mesh Ramp(float width = 1f, float height = 0.5f, float length = 2f) =>
        MadeShapes.Get(MadeShapes.Of("Ramp", width, height, length), () => MakeRamp(width, height, length));

    private static Mesh MakeRamp(float width, float height, float length)
    {
        if (width <= 0 || height <= 0 || length <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A ramp needs a positive width, height and length.");
        float hx = width / 2, hz = length / 2, hy = height / 2;
        Vector3[] v =
        [
            new(-hx, -hy, -hz), new(hx, -hy, -hz), // 0,1 low front edge
            new(-hx, -hy, hz), new(hx, -hy, hz),   // 2,3 bottom back
            new(-hx, hy, hz), new(hx, hy, hz),     // 4,5 top back
        ];
        int[] idx =
        [
            ..Quad(0, 1, 3, 2), // bottom (-Y)
            ..Quad(0, 4, 5, 1), // slope
            ..Quad(2, 3, 5, 4), // back (+Z)
            1, 5, 3,            // +X side
            0, 2, 4,            // -X side
        ];
        Vector2[] uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1), new(0, 1), new(1, 1)];
        return new Mesh("Ramp", v, idx, null, uv);
    }

    /// <summary>
    /// A square floor tile (top at y = 0, facing +Y) with a round hole in its middle, and the cup below
    /// it: an open-topped tube of the given depth with a floor, whose faces look into the cup.
    /// </summary>
    public static Mesh CupTile(float size = 1f, float holeRadius = 0.1f, float cupDepth = 0.12f, int segments = 32) =>
        MadeShapes.Get(MadeShapes.Of("CupTile", size, holeRadius, cupDepth, segments), () => MakeCupTile(size, holeRadius, cupDepth, segments));

    private static Mesh MakeCupTile(float size, float holeRadius, float cupDepth, int segments)
    {
        if (size <= 0 || cupDepth <= 0) throw new ArgumentOutOfRangeException(nameof(size), "A cup tile needs a positive size and cup depth.");
        if (holeRadius <= 0 || holeRadius >= size / 2) throw new ArgumentOutOfRangeException(nameof(holeRadius), "The hole must fit inside the tile.");
        if (segments < 8 || segments % 8 != 0) throw new ArgumentOutOfRangeException(nameof(segments), "A cup tile needs a multiple of 8 segments (so the square's corners are border points).");
        float h = size / 2;
        var verts = new List<Vector3>();
        // the tile's edge: one point per segment on the square's border, at the same angle as the hole's
        // rim point; with a multiple of 8 segments the four corners are among them
        for (int s = 0; s < segments; s++)
        {
            float phi = 2 * MathF.PI * s / segments;
            var d = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            float scale = h / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
            verts.Add(new Vector3(d.X * scale, 0, d.Y * scale));
        }
        int rim = verts.Count;
        for (int s = 0; s < segments; s++)
        {
            float phi = 2 * MathF.PI * s / segments;
            verts.Add(new Vector3(MathF.Cos(phi) * holeRadius, 0, MathF.Sin(phi) * holeRadius));
        }
        int low = verts.Count;
        for (int s = 0; s < segments; s++)
        {
            float phi = 2 * MathF.PI * s / segments;
            verts.Add(new Vector3(MathF.Cos(phi) * holeRadius, -cupDepth, MathF.Sin(phi) * holeRadius));
        }
        int floor = verts.Count;
        verts.Add(new Vector3(0, -cupDepth, 0));
        int E(int s) => s % segments;
        int R(int s) => rim + s % segments;
        int L(int s) => low + s % segments;
        var idx = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            // top ring between the border and the rim (angles grow from +X towards +Z: CCW seen from above is reversed)
            idx.AddRange(Quad(E(s), R(s), R(s + 1), E(s + 1)));
            // cup wall, facing the axis
            idx.AddRange(Quad(R(s), L(s), L(s + 1), R(s + 1)));
            // cup floor, facing up
            idx.AddRange([floor, L(s + 1), L(s)]);
        }
        var uvs = verts.Select(p => new Vector2(p.X / size + 0.5f, p.Z / size + 0.5f)).ToArray();
        return new Mesh("CupTile", [.. verts], [.. idx], Normals(verts, low, floor), uvs);
    }

    private static Vector3[] Normals(List<Vector3> verts, int low, int floor)
    {
        // top surface up, the wall's vertices towards the axis; rim vertices belong to both, so they get the up normal
        var n = new Vector3[verts.Count];
        for (int i = 0; i < n.Length; i++)
        {
            if (i >= low && i < floor) n[i] = Vector3.Normalize(new Vector3(-verts[i].X, 0, -verts[i].Z));
            else n[i] = Vector3.UnitY;
        }
        return n;
    }

    private static int[] Quad(int a, int b, int c, int d) => [a, b, c, a, c, d];
}
