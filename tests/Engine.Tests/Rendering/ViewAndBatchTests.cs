/*
 * Tests for what gets drawn: view culling, merging meshes into one batch, and splitting a wide
 * batch into ground squares. The culling test asks a camera's frustum about single boxes. The
 * batching tests read the flattened corner arrays, where three corners in a row make a triangle
 * and nothing is indexed. Squares and Tiles build such flat input by hand for the split test,
 * which then accounts for every triangle in the resulting parts.
 */
using System.Numerics;
using MiniGolf.Engine;
using Xunit;

namespace MiniGolf.Engine.Tests.Rendering;

public sealed class ViewAndBatchTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, true)]    // straight ahead
    [InlineData(0f, 0f, -10f, false)]  // behind the camera
    [InlineData(40f, 0f, 10f, false)]  // far off to one side
    [InlineData(-40f, 0f, 10f, false)] // and the other
    [InlineData(0f, 40f, 10f, false)]  // overhead
    [InlineData(6.5f, 0f, 10f, true)]  // straddling the edge of the view
    [InlineData(0f, 0f, 2000f, false)] // past the far plane
    public void A_box_is_left_out_only_when_it_is_wholly_out_of_view(float x, float y, float z, bool seen)
    {
        using var host = new HeadlessHost(width: 800, height: 600);
        Camera cam = null!;
        host.Build(w =>
        {
            var o = w.CreateObject("cam");
            cam = o.AddComponent<Camera>();
            cam.FieldOfView = 60f;
        });
        // The given point is the centre of a box two units a side, so x = 6.5 covers 5.5 to 7.5.
        // Testing the centre alone would not do for a box on the edge of the view.
        var box = new Aabb(new Vector3(x, y, z) - Vector3.One, new Vector3(x, y, z) + Vector3.One);
        Assert.Equal(seen, ViewFrustum.Of(cam).MaySee(box));
    }

    [Fact]
    public void A_batch_places_each_mesh_by_its_matrix_and_keeps_its_normals_square_to_its_faces()
    {
        // a wall stretched along x, and a cap turned a quarter round and mirrored
        var stretched = Matrix4x4.CreateScale(4f, 1f, 0.25f) * Matrix4x4.CreateTranslation(10f, 0f, 0f);
        // System.Numerics applies the leftmost matrix first: mirror, then turn, then lift. The
        // negative scale reverses the winding of the triangles, which the plain stretch does not.
        var turned = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0f, 2f, 0f);
        var box = MeshBuilder.Box();
        var (flat, bounds) = StaticBatches.Combine([(box, stretched), (box, turned)]);

        // A flattened batch has one corner for each index, so corners shared by triangles are
        // repeated.
        Assert.Equal(2 * box.Indices.Length, flat.VertexCount);
        // the stretched wall spans x 8..12 at the ground, the cap a unit box round (0, 2, 0)
        Assert.True(Vector3.Distance(new Vector3(-0.5f, -0.5f, -0.5f), bounds.Min) < 1e-4f, $"bounds from {bounds.Min}");
        // The far corner mixes both meshes: x = 10 + 4 * 0.5 = 12 comes from the wall, y = 2 + 0.5
        // and z = 0.5 from the cap, as the wall is only 0.125 deep on each side.
        Assert.True(Vector3.Distance(new Vector3(12f, 2.5f, 0.5f), bounds.Max) < 1e-4f, $"bounds to {bounds.Max}");
        for (int t = 0; t < flat.VertexCount / 3; t++)
        {
            Vector3 P(int c) => new(flat.Positions[3 * c], flat.Positions[3 * c + 1], flat.Positions[3 * c + 2]);
            var a = P(3 * t); var e1 = P(3 * t + 1) - a; var e2 = P(3 * t + 2) - a;
            for (int k = 0; k < 3; k++)
            {
                int c = 3 * t + k;
                var n = new Vector3(flat.Normals[3 * c], flat.Normals[3 * c + 1], flat.Normals[3 * c + 2]);
                var f = new Vector3(flat.FaceNormals[4 * c], flat.FaceNormals[4 * c + 1], flat.FaceNormals[4 * c + 2]);
                Assert.Equal(1f, n.Length(), 3);
                // Edges are normalised because the stretch makes their lengths very unequal; the
                // dot is then a cosine, and one tolerance suits them all.
                Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(e1))) < 1e-3f && MathF.Abs(Vector3.Dot(n, Vector3.Normalize(e2))) < 1e-3f,
                    $"triangle {t}: normal {n} is not square to its face");
                // The absolute value accepts a face normal on either side of the face; only its
                // line is checked here.
                Assert.True(MathF.Abs(Vector3.Dot(f, n)) > 0.999f, $"triangle {t}: face normal {f} against {n}");
            }
        }
    }

    [Theory]
    [InlineData("a soft patch: one colour, its alpha fading", true)]
    [InlineData("one texel of another colour", false)]
    [InlineData("the same colour throughout", true)]
    public void See_through_objects_are_batched_only_where_their_picture_has_one_colour(string picture, bool oneColour)
    {
        // two layers of one colour blend alike in either order; two of different colours do not
        var t = new Texture("patch", 16, 16);
        // The soft patch fades from alpha 0 at x = 0 to 1 at x = 15 while its red, green and blue
        // stay at 1, so alpha must not count as a difference in colour.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, new Color(1f, 1f, 1f, picture.StartsWith("a soft") ? x / 15f : 1f));
        // One texel of 256 with a slightly lower red is enough to refuse the picture.
        if (picture.StartsWith("one texel")) t.SetPixel(9, 4, new Color(0.9f, 1f, 1f, 1f));
        Assert.Equal(oneColour, StaticBatches.IsOneColour(t.Pixels));
    }

    /// <summary>Flat triangles for a batch: each (x0, z0, x1, z1) a square of two, at height 0.</summary>
    private static (MeshShading.Flattened Flat, Aabb Bounds) Squares(params (float X0, float Z0, float X1, float Z1)[] squares)
    {
        // Six corners to a square, two triangles that share the diagonal from (x0, z0) to (x1,
        // z1).
        var corners = new List<Vector3>();
        foreach (var (x0, z0, x1, z1) in squares)
            corners.AddRange([new(x0, 0, z0), new(x1, 0, z0), new(x1, 0, z1), new(x0, 0, z0), new(x1, 0, z1), new(x0, 0, z1)]);
        int n = corners.Count;
        var flat = new MeshShading.Flattened(new float[3 * n], new float[3 * n], new float[4 * n], new float[2 * n], n);
        for (int i = 0; i < n; i++)
        {
            (flat.Positions[3 * i], flat.Positions[3 * i + 1], flat.Positions[3 * i + 2]) = (corners[i].X, corners[i].Y, corners[i].Z);
            // New arrays hold zeros, so setting y alone gives the normal (0, 1, 0).
            flat.Normals[3 * i + 1] = 1f;
            flat.FaceNormals[4 * i + 1] = 1f;
            flat.Uvs[2 * i] = corners[i].X;
        }
        // Aggregate without a seed throws on an empty list, so at least one square must be given.
        return (flat, new Aabb(corners.Aggregate(Vector3.Min), corners.Aggregate(Vector3.Max)));
    }

    /// <summary>
    /// Counts are cut to whole tiles: 12 by 20 with tiles of 2 gives 6 * 10 = 60 tiles, starting at
    /// (0, 0).
    /// </summary>
    private static (float, float, float, float)[] Tiles(float width, float length, float tile) =>
        [.. from x in Enumerable.Range(0, (int)(width / tile)) from z in Enumerable.Range(0, (int)(length / tile)) select (x * tile, z * tile, (x + 1) * tile, (z + 1) * tile)];

    /// <summary>
    /// The last value is the number of parts expected. A 12 by 20 fairway needs 12 / 6 = 2 squares
    /// across and 20 / 6, rounded up to 4, along: 8 parts. The far sheets add one more, making 9.
    /// </summary>
    public static TheoryData<string, (float, float, float, float)[], int> SplitCases => new()
    {
        { "a fairway of 2-unit tiles, 12 by 20: 2 by 4 squares of 6", Tiles(12, 20, 2), 8 },
        { "a tee that fits in one and a half squares", Tiles(8, 8, 2), 1 },
        { "a thin rim round the fairway, its squares mostly empty", [(0, 0, 12, 0.2f), (0, 19.8f, 12, 20), (0, 0, 0.2f, 20), (11.8f, 0, 12, 20)], 1 },
        { "two far sheets and a fairway: the sheets in a part of their own", [(-100, -100, 100, -10), (-100, 30, 100, 100), .. Tiles(12, 20, 2)], 9 },
    };

    [Theory]
    [MemberData(nameof(SplitCases))]
    public void A_wide_batch_is_drawn_in_squares_of_the_ground_each_triangle_whole_in_one(string what, (float, float, float, float)[] squares, int parts)
    {
        var (flat, bounds) = Squares(squares);
        var split = GroundSquares.Split(flat, bounds, GroundSquares.Size);

        Assert.True(parts == split.Count, $"{what}: {split.Count} parts");
        // Equal totals together with the set below prove the split: no triangle is lost and none
        // appears twice.
        Assert.Equal(flat.VertexCount, split.Sum(p => p.Flat.VertexCount));
        // every triangle is in exactly one part, whole, and inside that part's bounds
        var seen = new HashSet<(float, float, float, float, float, float)>();
        foreach (var (part, box) in split)
            for (int t = 0; t < part.VertexCount / 3; t++)
            {
                Vector3 P(int c) => new(part.Positions[3 * c], part.Positions[3 * c + 1], part.Positions[3 * c + 2]);
                var (a, b, c) = (P(3 * t), P(3 * t + 1), P(3 * t + 2));
                // Height is left out of the key because all the input lies at y = 0.
                Assert.True(seen.Add((a.X, a.Z, b.X, b.Z, c.X, c.Z)), $"{what}: a triangle twice");
                // Min(v, box.Min) equals box.Min only when v is not below it on any axis, and Max
                // likewise, so the two together mean inside or on the border.
                foreach (var v in (Vector3[])[a, b, c])
                    Assert.True(Vector3.Min(v, box.Min) == box.Min && Vector3.Max(v, box.Max) == box.Max, $"{what}: {v} outside its part {box.Min}..{box.Max}");
                // Index 3 * (3 * t) + 1 is the y of the normal at the triangle's first corner,
                // which shows that normals are carried over with the positions.
                Assert.Equal(1f, part.Normals[3 * (3 * t) + 1]);
            }
    }
}
