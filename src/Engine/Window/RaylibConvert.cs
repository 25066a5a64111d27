using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>Between the engine's values and raylib's.</summary>
internal static class RaylibConvert
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    /// <summary>raylib keeps matrices for column vectors; System.Numerics for row vectors.</summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Raylib_cs.Rectangle ToRaylib(this Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
