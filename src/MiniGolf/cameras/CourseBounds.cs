using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>What the cameras frame: the box round the course's walls, the cup and the ball.</summary>
internal static class CourseBounds
{
    /// <summary>The bounds of every drawn object on the "Wall" layer, the cup (tagged "Hole") and the ball.</summary>
    public static Aabb of(World world, Vector3 ball)
    {
        var min = ball;
        var max = ball;
        foreach (var r in world.FindObjectsOfType<MeshRenderer>())
        {
            if (r.SceneObject.Layer != Layers.Wall || r.WorldBounds is not { } b) continue;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        if (world.FindWithTag("Hole") is { } cup)
        {
            min = Vector3.Min(min, cup.Transform.Position);
            max = Vector3.Max(max, cup.Transform.Position);
        }
        return new Aabb(min, max);
    }

    /// <summary>The half-angle of the narrower of the camera's two fields of view, radians.</summary>
    public static float narrowHalfAngle(Camera camera)
    {
        float v = Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * EulerMath.DegToRad;
        float h = MathF.Atan(MathF.Tan(v) * camera.Aspect);
        return MathF.Min(v, h);
    }
}
