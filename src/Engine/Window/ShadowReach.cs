using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Where this frame's shadows can fall: the sun's mapped shadows behind its casters, and each soft
/// patch along the light below its object. A surface out of every reach is drawn with the lit build
/// that reads no map and shades no patch, which on a software renderer is about half the cost of a
/// pixel; the tests here are conservative, so they may keep a surface that stays lit, never drop one
/// that is shaded.
/// </summary>
internal static class ShadowReach
{
    /// <summary>
    /// The sun's view of the shadow map, the casters' extent across it (x and y of the view) and the
    /// depths it holds. <paramref name="Pad"/> widens the extent by the offset along the normal with which
    /// the lit shader reads the map. <paramref name="Casters"/> holds each caster's own extent across the
    /// view and its depth nearest the sun.
    /// </summary>
    public readonly record struct SunMap(Matrix4x4 View, Vector2 CastersMin, Vector2 CastersMax, float Near, float Far, float Pad, List<Caster> Casters)
    {
        /// <summary>Whether a mapped shadow may fall inside the bounds: only behind the casters (within their extent across the light) and within the map's depths.</summary>
        public bool MayShade(Aabb b)
        {
            var (min, max) = Extent(b, View);
            return BehindTheCasters(min, max);
        }

        /// <summary>
        /// Whether a mapped shadow may fall inside the bounds, caster by caster: only where one lies
        /// across the light from them and nearer the sun. The middle of a fairway, away from its walls
        /// and obstacles, is drawn without reading the map.
        /// </summary>
        public bool MayShadeBehindACaster(Aabb b)
        {
            var (min, max) = Extent(b, View);
            if (!BehindTheCasters(min, max)) return false;
            for (int i = 0; i < Casters.Count; i++)
            {
                var c = Casters[i];
                if (c.Max.X >= min.X - Pad && c.Min.X <= max.X + Pad && c.Max.Y >= min.Y - Pad && c.Min.Y <= max.Y + Pad && c.Nearest + Pad >= min.Z)
                    return true;
            }
            return false;
        }

        // the sun looks down its -z
        private bool BehindTheCasters(Vector3 min, Vector3 max) =>
            max.X >= CastersMin.X - Pad && min.X <= CastersMax.X + Pad && max.Y >= CastersMin.Y - Pad && min.Y <= CastersMax.Y + Pad
            && max.Z >= -Far && min.Z <= -Near;
    }

    /// <summary>A shadow caster as the sun sees it: its extent across the view and its depth nearest the sun (the view's largest z).</summary>
    public readonly record struct Caster(Vector2 Min, Vector2 Max, float Nearest);

    /// <summary>A caster's bounds in the sun's view.</summary>
    public static Caster InSunView(Aabb b, Matrix4x4 view)
    {
        var (min, max) = Extent(b, view);
        return new Caster(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y), max.Z);
    }

    /// <summary>The box round the bounds' corners as a view sees them.</summary>
    private static (Vector3 Min, Vector3 Max) Extent(Aabb b, Matrix4x4 view)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var v = Vector3.Transform(Corner(b, i), view);
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return (min, max);
    }

    /// <summary>
    /// Whether a soft patch (xyz its centre, w its radius r) may shade inside the bounds: the lit shader
    /// darkens from r to 13 r along the light (<paramref name="lightDir"/>, the way it travels) and up to
    /// 1.15 r across it, so a shaded point lies within 1.15 r of that stretch of the light's line. The
    /// stretch is clipped to the bounds grown by 1.15 r on every side: a flat floor part takes in only the
    /// few radii where the line comes down to it, not the whole run of the line above it.
    /// </summary>
    public static bool PatchMayShade(Vector4 blob, Vector3 lightDir, Aabb b)
    {
        var c = new Vector3(blob.X, blob.Y, blob.Z);
        float r = blob.W;
        var pad = new Vector3(1.15f * r);
        var lo = b.Min - pad;
        var hi = b.Max + pad;
        float enter = r, leave = 13f * r;
        for (int axis = 0; axis < 3; axis++)
        {
            float from = c[axis], step = lightDir[axis];
            if (MathF.Abs(step) < 1e-9f)
            {
                if (from < lo[axis] || from > hi[axis]) return false;
                continue;
            }
            float t0 = (lo[axis] - from) / step, t1 = (hi[axis] - from) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    public static Vector3 Corner(Aabb b, int i) =>
        new((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
}
