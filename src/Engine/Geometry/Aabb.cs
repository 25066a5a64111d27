/*
 * Bounds points with a box by componentwise minima and maxima; nothing checks that Min stays at or
 * below Max, so whoever calls the constructor must keep that order.
 */
using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>An axis-aligned box given by its smallest and largest corner.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>
    /// Inclusive comparisons, so boxes that only share a face, edge or corner intersect.
    /// </summary>
    public bool Intersects(Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Aabb Encapsulate(Vector3 p) => new(Vector3.Min(Min, p), Vector3.Max(Max, p));

    public static Aabb Of(ReadOnlySpan<Vector3> points)
    {
        // No points give a zero-size box at the origin, which still contains the origin.
        if (points.Length == 0) return default;
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Aabb(min, max);
    }

    /// <summary>The box that holds this one after a transform (its eight corners moved).</summary>
    public Aabb Transformed(Matrix4x4 m)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i choose Max for X, Y and Z: i = 5 gives (Max.X, Min.Y, Max.Z).
            var c = new Vector3((i & 1) == 0 ? Min.X : Max.X, (i & 2) == 0 ? Min.Y : Max.Y, (i & 4) == 0 ? Min.Z : Max.Z);
            corners[i] = Vector3.Transform(c, m);
        }
        // Rotation can enlarge the box: a unit cube turned 45 degrees about Y becomes about 1.41
        // wide in X and Z.
        return Of(corners);
    }
}
