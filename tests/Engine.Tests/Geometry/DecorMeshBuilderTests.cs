/*
 * Checks look-only meshes by walking their index arrays three at a time and comparing a triangle's
 * cross product with the direction it should face. Make turns a shape name into a mesh for the
 * theory, while the tube and picture-scale tests build their own. The picture test reads texture
 * coordinates instead of triangles.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Geometry;

/// <summary>The look-only meshes: triangles that face the way their normals say, pictures at world scale.</summary>
public class DecorMeshBuilderTests
{
    public static TheoryData<string> Shapes => ["Block", "RoundedBar", "Ring", "Disc", "Sheet", "Cone"];

    /// <summary>
    /// The discard arm builds the cone, so a name added to Shapes without its own arm would quietly
    /// test a cone again.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "Block" => DecorMeshBuilder.Block(new Vector3(4f, 1f, 0.3f)),
        "RoundedBar" => DecorMeshBuilder.RoundedBar(4f, 0.4f, 0.1f),
        "Ring" => DecorMeshBuilder.Ring(0.4f, 0.45f),
        "Disc" => DecorMeshBuilder.Disc(1f),
        "Sheet" => DecorMeshBuilder.Sheet(10f, 10f, 2f),
        _ => DecorMeshBuilder.Cone(1f, 2f),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_winds_the_way_its_corners_normals_point(string shape)
    {
        var m = Make(shape);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with next to no area has no direction to compare, so it is passed over.
            if (face.LengthSquared() < 1e-12f) continue;
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Dot(face, m.Normals[m.Indices[i + k]]) > 0f, $"{shape}: triangle {i / 3} winds against its normal");
        }
    }

    [Fact]
    public void A_tube_is_seen_from_inside()
    {
        var m = DecorMeshBuilder.Tube(0.5f, 1f, 16);
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var mid = (a + b + c) / 3f;
            // Minus the midpoint, with Y dropped, points from the triangle towards the Y axis, so
            // a positive dot means its front is seen from inside.
            Assert.True(Vector3.Dot(face, new Vector3(-mid.X, 0f, -mid.Z)) > 0f, $"triangle {i / 3} faces away from the axis");
        }
    }

    [Fact]
    public void A_blocks_picture_repeats_at_world_scale_along_its_long_side()
    {
        var m = DecorMeshBuilder.Block(new Vector3(4f, 1f, 0.3f), uvUnit: 2f);
        float u0 = float.MaxValue, u1 = float.MinValue;
        // Depth 0.3 puts the front face at z = 0.15; the normal test drops side-face corners that
        // share that z.
        for (int i = 0; i < m.Vertices.Length; i++)
            if (MathF.Abs(m.Vertices[i].Z - 0.15f) < 1e-5f && m.Normals[i].Z > 0.9f)
            {
                u0 = MathF.Min(u0, m.Uvs[i].X);
                u1 = MathF.Max(u1, m.Uvs[i].X);
            }
        Assert.Equal(2f, u1 - u0, 4);
    }
}
