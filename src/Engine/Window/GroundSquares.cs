using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Cuts a batch's triangles into squares of the ground, so a batch that spreads wide (a hole's fairway)
/// is drawn in parts: each left out when the camera cannot see it, and lit only by the shadows that can
/// reach it (see <see cref="StaticBatches"/>).
/// </summary>
internal static class GroundSquares
{
    /// <summary>The side of the squares a wide batch is drawn in, in world units.</summary>
    public const float Size = 6f;

    /// <summary>
    /// The triangles cut into squares of the ground <paramref name="size"/> a side, each triangle whole
    /// in the square its centre is over, with each square's bounds. Triangles wider than a square (the far
    /// ground's sheets) stay together in a part of their own. A batch is left whole when it fits in one
    /// and a half squares either way, or when its squares would be mostly empty seen from above (walls
    /// and caps cover little of the screen, so their parts would add draws and save no shading).
    /// </summary>
    public static List<(MeshShading.Flattened Flat, Aabb Bounds)> Split(MeshShading.Flattened flat, Aabb bounds, float size)
    {
        if (!Wide(bounds, size)) return [(flat, bounds)];
        var p = flat.Positions;
        int triangles = flat.VertexCount / 3;
        // the squares are laid over the triangles that fit in one
        var fits = new bool[triangles];
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int t = 0; t < triangles; t++)
        {
            var (a, b, c) = (Corner(p, 3 * t), Corner(p, 3 * t + 1), Corner(p, 3 * t + 2));
            var from = Vector3.Min(a, Vector3.Min(b, c));
            var to = Vector3.Max(a, Vector3.Max(b, c));
            if (to.X - from.X > size || to.Z - from.Z > size) continue;
            fits[t] = true;
            lo = Vector3.Min(lo, from);
            hi = Vector3.Max(hi, to);
        }
        if (lo.X > hi.X) return [(flat, bounds)];
        int columns = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / size));
        int rows = Math.Max(1, (int)MathF.Ceiling((hi.Z - lo.Z) / size));
        int wideOnes = columns * rows; // the index of the part for triangles wider than a square
        var square = new int[triangles];
        var counts = new int[wideOnes + 1];
        var area = new float[wideOnes + 1];
        for (int t = 0; t < triangles; t++)
        {
            var (a, b, c) = (Corner(p, 3 * t), Corner(p, 3 * t + 1), Corner(p, 3 * t + 2));
            int i = wideOnes;
            if (fits[t])
            {
                var centre = (a + b + c) / 3f;
                int column = Math.Clamp((int)((centre.X - lo.X) / size), 0, columns - 1);
                int row = Math.Clamp((int)((centre.Z - lo.Z) / size), 0, rows - 1);
                i = row * columns + column;
            }
            square[t] = i;
            counts[i]++;
            area[i] += MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X)) * 0.5f;
        }
        int used = 0;
        float covered = 0f;
        for (int i = 0; i < wideOnes; i++)
        {
            if (counts[i] == 0) continue;
            used++;
            covered += area[i];
        }
        if (used <= 1 || covered < MinCoverToSplit * used * size * size) return [(flat, bounds)];

        var made = new MeshShading.Flattened?[counts.Length];
        var fill = new int[counts.Length];
        var min = new Vector3[counts.Length];
        var max = new Vector3[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 0) continue;
            int v = counts[i] * 3;
            made[i] = new MeshShading.Flattened(new float[v * 3], new float[v * 3], new float[v * 4], new float[v * 2], v);
            min[i] = new Vector3(float.MaxValue);
            max[i] = new Vector3(float.MinValue);
        }
        for (int t = 0; t < triangles; t++)
        {
            int i = square[t];
            var to = made[i]!.Value;
            for (int k = 0; k < 3; k++)
            {
                int from = 3 * t + k, at = fill[i]++;
                Array.Copy(flat.Positions, 3 * from, to.Positions, 3 * at, 3);
                Array.Copy(flat.Normals, 3 * from, to.Normals, 3 * at, 3);
                Array.Copy(flat.FaceNormals, 4 * from, to.FaceNormals, 4 * at, 4);
                Array.Copy(flat.Uvs, 2 * from, to.Uvs, 2 * at, 2);
                min[i] = Vector3.Min(min[i], Corner(p, from));
                max[i] = Vector3.Max(max[i], Corner(p, from));
            }
        }
        var parts = new List<(MeshShading.Flattened, Aabb)>();
        for (int i = 0; i < counts.Length; i++)
            if (made[i] is { } part) parts.Add((part, new Aabb(min[i], max[i])));
        return parts;
    }

    /// <summary>How much of its squares, seen from above, a batch must cover on average to be split.</summary>
    private const float MinCoverToSplit = 0.4f;

    private static Vector3 Corner(float[] positions, int vertex) => new(positions[3 * vertex], positions[3 * vertex + 1], positions[3 * vertex + 2]);

    /// <summary>Whether the bounds spread past one and a half squares either way.</summary>
    public static bool Wide(Aabb b, float size) => b.Size.X > 1.5f * size || b.Size.Z > 1.5f * size;
}
