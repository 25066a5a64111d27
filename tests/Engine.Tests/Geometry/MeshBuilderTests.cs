/*
 * Checks the solid and tile shapes of MeshBuilder as raw geometry: winding, closure, volume,
 * normals, bounds and the hole in the cup tile. Make maps a name to a mesh of fixed measures, and
 * the theories feed it names from ClosedShapes, AllShapes or their own rows. The expected bounds
 * depend on the measures in Make, so the two must change together. The cup tests build their own
 * tiles and probe them with a small vertical ray cast, HighestHitBelow.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Geometry;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Plane and cup are left out because the edge test demands a reverse for each edge, which the
    /// outer border of an open sheet does not have.
    /// </summary>
    public static TheoryData<string> ClosedShapes => ["box", "sphere", "cylinder", "ramp"];
    public static TheoryData<string> AllShapes => ["box", "sphere", "cylinder", "ramp", "plane", "cup"];

    private static Mesh Make(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 1, 3)),
        "sphere" => MeshBuilder.Sphere(0.5f, 12, 8),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 12),
        "ramp" => MeshBuilder.Ramp(1f, 0.5f, 2f),
        "plane" => MeshBuilder.Plane(10, 10, 3),
        "cup" => MeshBuilder.CupTile(1f, 0.1f, 0.12f, 16),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_use_every_edge_once_each_way_and_enclose_positive_volume(string shape)
    {
        var mesh = Make(shape);
        // The key is an ordered pair, so a-b and b-a count apart. Vertices are told apart by
        // index, not by place: a mesh that doubled its corners per face would fail here even if it
        // looked closed.
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            for (int k = 0; k < 3; k++)
            {
                // The remainder closes the loop: k = 2 gives the edge from the third corner back
                // to the first.
                var e = (mesh.Indices[t + k], mesh.Indices[t + (k + 1) % 3]);
                edges[e] = edges.GetValueOrDefault(e) + 1;
            }
        // closed and consistently wound: each directed edge once, and its reverse once
        foreach (var ((a, b), count) in edges)
        {
            // A count of 2 means two triangles run along the edge in the same direction, so one of
            // them is wound the wrong way or is there twice.
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{shape}: edge {a}-{b} borders only one triangle.");
        }
        // counter-clockwise from outside gives a positive signed volume
        float volume = 0;
        // Each term is the signed volume of the tetrahedron between the origin and one triangle.
        // On a closed surface the parts outside the shape cancel, so the 2 x 1 x 3 box sums to 6,
        // or to -6 if wound inwards.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            volume += Vector3.Dot(mesh.Vertices[mesh.Indices[t]], Vector3.Cross(mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]])) / 6f;
        Assert.True(volume > 0, $"{shape}: its triangles face inwards (volume {volume}).");
    }

    [Theory]
    [MemberData(nameof(AllShapes))]
    public void Triangles_face_the_way_their_normals_point_and_no_two_vertices_share_a_place(string shape)
    {
        var mesh = Make(shape);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]);
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The cross product is twice the triangle's area long; a zero one would have no facing
            // to test below.
            Assert.True(face.Length() > 1e-7f, $"{shape}: triangle {t / 3} is degenerate.");
            // Corners are shared between faces, so one normal may lean well away from a given
            // face; only the sum of the three has to agree with it.
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0, $"{shape}: triangle {t / 3} faces against its normals.");
        }
        // Compares each pair once, which grows with the square of the vertex count, so the shapes
        // in Make are kept coarse.
        for (int i = 0; i < mesh.Vertices.Length; i++)
            for (int j = i + 1; j < mesh.Vertices.Length; j++)
                Assert.True(Vector3.Distance(mesh.Vertices[i], mesh.Vertices[j]) > 1e-5f, $"{shape}: vertices {i} and {j} sit at the same place.");
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData("box", -1, -0.5f, -1.5f, 1, 0.5f, 1.5f)]
    [InlineData("sphere", -0.5f, -0.5f, -0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData("cylinder", -0.5f, -1, -0.5f, 0.5f, 1, 0.5f)]
    [InlineData("ramp", -0.5f, -0.25f, -1, 0.5f, 0.25f, 1)]
    [InlineData("cup", -0.5f, -0.12f, -0.5f, 0.5f, 0, 0.5f)]
    public void Shapes_are_centred_and_sized_as_asked(string shape, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var bounds = Make(shape).Bounds;
        // Compared within a tolerance, since corners worked out with sines and cosines need not
        // land exactly on the round numbers.
        Assert.Equal(new Vector3(x0, y0, z0), bounds.Min, new Vector3Comparer());
        Assert.Equal(new Vector3(x1, y1, z1), bounds.Max, new Vector3Comparer());
    }

    [Fact]
    public void Cup_tile_is_open_over_the_hole_and_covers_the_rest_of_the_square()
    {
        // The second coordinate of the probe points is Z. The probe at (0.09, 0.03) lies about
        // 0.095 from the centre, just within the radius of 0.1, and still has to fall through to
        // the floor.
        var mesh = MeshBuilder.CupTile(1f, 0.1f, 0.12f, 32);
        // straight down at the centre, and just inside the rim, the first surface met is the cup's floor
        foreach (var x in new[] { 0f, 0.09f, -0.06f })
            Assert.Equal(-0.12f, HighestHitBelow(mesh, new Vector2(x, 0.03f))!.Value, 4);
        // outside the rim, across the square up to its corners, the tile's top is met at y = 0
        foreach (var p in new[] { new Vector2(0.12f, 0), new Vector2(0.3f, -0.2f), new Vector2(0.49f, 0.49f), new Vector2(-0.49f, 0.2f) })
            Assert.Equal(0f, HighestHitBelow(mesh, p)!.Value, 4);
        // and the top faces up everywhere
        Assert.All(Enumerable.Range(0, mesh.TriangleCount).Where(t => mesh.Indices.Skip(3 * t).Take(3).All(i => mesh.Vertices[i].Y == 0)),
            t => Assert.True(Face(mesh, t).Y > 0));
    }

    /// <summary>
    /// One bad measure per row: no size, a radius of 0.6 that passes the half-width of 0.5, and no
    /// depth.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 0.1f)]
    [InlineData(1f, 0.6f, 0.1f)]
    [InlineData(1f, 0.1f, 0f)]
    public void Cup_tile_refuses_a_hole_that_does_not_fit(float size, float radius, float depth) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshBuilder.CupTile(size, radius, depth));

    /// <summary>
    /// Takes a triangle number, not an index offset. The result is not normalised; the caller uses
    /// only the sign of its Y.
    /// </summary>
    private static Vector3 Face(Mesh m, int t) =>
        Vector3.Cross(m.Vertices[m.Indices[3 * t + 1]] - m.Vertices[m.Indices[3 * t]], m.Vertices[m.Indices[3 * t + 2]] - m.Vertices[m.Indices[3 * t]]);

    /// <summary>The height of the highest triangle straight below a point in the XZ plane, or null.</summary>
    private static float? HighestHitBelow(Mesh m, Vector2 p)
    {
        // Stays null when no triangle lies under the point; the callers unwrap it with Value, so a
        // gap in the tile fails the test by throwing.
        float? best = null;
        for (int t = 0; t < m.TriangleCount; t++)
        {
            var a = m.Vertices[m.Indices[3 * t]]; var b = m.Vertices[m.Indices[3 * t + 1]]; var c = m.Vertices[m.Indices[3 * t + 2]];
            // Twice the signed area of the triangle seen from above. It divides the weights below,
            // so a value near zero has to be skipped first.
            float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
            if (MathF.Abs(d) < 1e-9f) continue; // upright (wall) triangle
            // l1, l2 and l3 are the point's barycentric weights in the XZ plane, with p.Y standing
            // for Z. They add up to 1, and the point is inside when none is negative.
            float l1 = ((b.Z - c.Z) * (p.X - c.X) + (c.X - b.X) * (p.Y - c.Z)) / d;
            float l2 = ((c.Z - a.Z) * (p.X - c.X) + (a.X - c.X) * (p.Y - c.Z)) / d;
            float l3 = 1 - l1 - l2;
            // The small slack lets a point on a shared edge count for its triangles instead of
            // slipping between them through rounding.
            if (l1 < -1e-6f || l2 < -1e-6f || l3 < -1e-6f) continue;
            float y = l1 * a.Y + l2 * b.Y + l3 * c.Y;
            if (best is null || y > best) best = y;
        }
        return best;
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Closeness is not transitive, so no useful hash can agree with it; the constant hash
        /// below keeps the rule that equal values hash alike.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
