using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// The sun's projection into the shadow map, sheared so that the map's texel rows fall along the
/// world's X lines on any level floor and its columns along the Z lines. A course's walls run along
/// X and Z, so the edges of their shadows on the turf follow the texel grid instead of crossing it in
/// steps, whatever way the sun comes from. Each axis is fitted to the casters' extent on its own.
/// Points along the light share a texel, as in any orthographic sun.
/// </summary>
internal readonly record struct SunProjection(Matrix4x4 LightViewProjection, Matrix4x4 View, float Texel)
{
    /// <summary>The projection round the casters' bounds, or null when the light runs level along X or Z (no grid can follow both).</summary>
    /// <param name="lightDir">The way the light travels, of unit length.</param>
    /// <param name="size">Texels a side of the map.</param>
    /// <param name="near">Depth of the near plane from <paramref name="eye"/>, along the light.</param>
    /// <param name="far">Depth of the far plane from <paramref name="eye"/>, along the light.</param>
    /// <returns>
    /// The world-to-clip matrix in raylib's layout (for column vectors); the same grid as a view for row
    /// vectors in world units, looking down its -z from <paramref name="eye"/> (as a look-at view does),
    /// where walls along X and Z keep tight bounds; and the longest side of a texel in world units.
    /// </returns>
    public static SunProjection? Fit(Vector3 lightDir, Aabb casters, Vector3 eye, float near, float far, int size)
    {
        var l = lightDir;
        // X and Z as seen along the light: moving along these, a point's shadow moves along X or Z
        var x = Vector3.UnitX - Vector3.Dot(Vector3.UnitX, l) * l;
        var z = Vector3.UnitZ - Vector3.Dot(Vector3.UnitZ, l) * l;
        // the map's across coordinate stays the same along z (columns follow Z), its up coordinate along x (rows follow X)
        var across = Vector3.Cross(l, z);
        var up = Vector3.Cross(l, x);
        if (across.LengthSquared() < 1e-6f || up.LengthSquared() < 1e-6f) return null;
        across = Vector3.Normalize(across);
        up = Vector3.Normalize(up);
        // a grid sheared past a quarter of a turn wastes most of the map
        float sine = Vector3.Cross(across, up).Length();
        if (sine < 0.25f) return null;
        var centre = casters.Center;
        float su = 0f, sv = 0f;
        for (int i = 0; i < 8; i++)
        {
            var d = ShadowReach.Corner(casters, i) - centre;
            su = MathF.Max(su, MathF.Abs(Vector3.Dot(across, d)));
            sv = MathF.Max(sv, MathF.Abs(Vector3.Dot(up, d)));
        }
        su += 0.5f;
        sv += 0.5f;
        float k = 2f / (far - near);
        float depthOffset = -k * Vector3.Dot(l, eye) - (far + near) / (far - near);
        var m = new Matrix4x4(
            across.X / su, across.Y / su, across.Z / su, -Vector3.Dot(across, centre) / su,
            up.X / sv, up.Y / sv, up.Z / sv, -Vector3.Dot(up, centre) / sv,
            k * l.X, k * l.Y, k * l.Z, depthOffset,
            0f, 0f, 0f, 1f);
        // one texel's step along each of the map's axes, in world units (longer where the grid is sheared)
        float texel = 2f * MathF.Max(su, sv) / size / sine;
        var view = new Matrix4x4(
            across.X, up.X, -l.X, 0f,
            across.Y, up.Y, -l.Y, 0f,
            across.Z, up.Z, -l.Z, 0f,
            -Vector3.Dot(across, eye), -Vector3.Dot(up, eye), Vector3.Dot(l, eye), 1f);
        return new SunProjection(m, view, texel);
    }

    /// <summary>Where a world point lands in the map's clip space (x, y and depth from -1 to 1).</summary>
    public Vector3 Project(Vector3 p)
    {
        var m = LightViewProjection;
        return new Vector3(
            m.M11 * p.X + m.M12 * p.Y + m.M13 * p.Z + m.M14,
            m.M21 * p.X + m.M22 * p.Y + m.M23 * p.Z + m.M24,
            m.M31 * p.X + m.M32 * p.Y + m.M33 * p.Z + m.M34);
    }
}
