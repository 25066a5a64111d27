/*
 * Copies vectors, quaternions and boxes component by component between the two libraries, with no
 * change of axes or units.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace MiniGolf.Engine;

/// <summary>Conversions between the engine's System.Numerics types and Jitter2's math types.</summary>
internal static class JitterConvert
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);
    /// <summary>
    /// Both sides take X, Y, Z, W in that order, with the scalar last.
    /// </summary>
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Aabb ToAabb(this in JBoundingBox b) => new(b.Min.ToV(), b.Max.ToV());
    public static JBoundingBox ToJ(this Aabb b) => new(b.Min.ToJ(), b.Max.ToJ());

    public static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    /// <summary>
    /// Largest magnitude, sign dropped: (-3, 1, 2) gives 3.
    /// </summary>
    public static float MaxComponent(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
