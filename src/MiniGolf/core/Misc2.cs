using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A second set of helpers: the platform check, effects that remove themselves, turning an object
/// towards a target, and a maximum level kept under its own key (separate from <see cref="Misc"/>'s).
/// </summary>
public class Misc2 : Component
{
    public static readonly string MAX_LEVEL_STR = "XX_MAXX_LEVEL";

    /// <summary>True on phones.</summary>
    public static bool isMobilePlatform() => App.IsPhone;

    /// <summary>
    /// Makes a copy of <paramref name="go"/> at <paramref name="pos"/> (no rotation) that goes away after
    /// <paramref name="ttl"/> seconds of game time, and returns it; null, and nothing made, without an effect.
    /// </summary>
    public static SceneObject? createAndDestroy(Template? go, Vector3 pos, float ttl)
    {
        if (go is null) return null;
        return scheduleDestroy(World.Current.Instantiate(go, pos, Quaternion.Identity), ttl);
    }

    /// <inheritdoc cref="createAndDestroy(Template?, Vector3, float)"/>
    public static SceneObject? createAndDestroy(SceneObject? go, Vector3 pos, float ttl)
    {
        if (go is null || go.IsDestroyed) return null;
        return scheduleDestroy(go.World.Instantiate(go, pos, Quaternion.Identity), ttl);
    }

    /// <summary>
    /// Turns <paramref name="t0"/> part of the way towards looking at <paramref name="targetPos"/> (world up
    /// as up): this frame's game delta times <paramref name="rotateScalar"/> of the way, at most all of it.
    /// </summary>
    public static void rotateTowardsTarget(Vector3 targetPos, Transform? t0, float rotateScalar)
    {
        if (t0 is null) return;
        var direction = targetPos - t0.Position;
        // Standing on the target there is no direction to look along: keep the rotation.
        if (direction.LengthSquared() < 1e-12f) return;
        var desired = EulerMath.LookRotation(direction, Vector3.UnitY);
        var fraction = Math.Clamp(Time.DeltaTime * rotateScalar, 0f, 1f);
        t0.Rotation = Quaternion.Slerp(t0.Rotation, desired, fraction);
    }

    public static int getMaxLevel() => Settings.GetInt(MAX_LEVEL_STR, 1);

    /// <summary>Raises the stored maximum level to <paramref name="maxLevel"/>; false (and no write) when it is not higher.</summary>
    public static bool setMaxLevel(int maxLevel) => Misc.raiseMaxLevel(MAX_LEVEL_STR, maxLevel);

    private static SceneObject? scheduleDestroy(SceneObject? copy, float ttl)
    {
        if (copy is not null) copy.World.Destroy(copy, ttl);
        return copy;
    }
}
