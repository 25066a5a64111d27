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
    /// the lit shader reads the map.
    /// </summary>
    public readonly record struct SunMap(Matrix4x4 View, Vector2 CastersMin, Vector2 CastersMax, float Near, float Far, float Pad)
    {
        /// <summary>Whether a mapped shadow may fall inside the bounds: only behind a caster (within its extent across the light) and within the map's depths.</summary>
        public bool MayShade(Aabb b)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var v = Vector3.Transform(Corner(b, i), View);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            // the sun looks down its -z
            return max.X >= CastersMin.X - Pad && min.X <= CastersMax.X + Pad && max.Y >= CastersMin.Y - Pad && min.Y <= CastersMax.Y + Pad
                && max.Z >= -Far && min.Z <= -Near;
        }
    }

    /// <summary>
    /// Whether a soft patch (xyz its centre, w its radius r) may shade inside the bounds: the lit shader
    /// darkens from r to 13 r along the light (<paramref name="lightDir"/>, the way it travels) and up to
    /// 1.15 r across it.
    /// </summary>
    public static bool PatchMayShade(Vector4 blob, Vector3 lightDir, Aabb b)
    {
        var c = new Vector3(blob.X, blob.Y, blob.Z);
        float r = blob.W;
        var from = c + lightDir * r;
        var to = c + lightDir * (13f * r);
        var pad = new Vector3(1.15f * r);
        var min = Vector3.Min(from, to) - pad;
        var max = Vector3.Max(from, to) + pad;
        return max.X >= b.Min.X && min.X <= b.Max.X && max.Y >= b.Min.Y && min.Y <= b.Max.Y && max.Z >= b.Min.Z && min.Z <= b.Max.Z;
    }

    public static Vector3 Corner(Aabb b, int i) =>
        new((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
}
