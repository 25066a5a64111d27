using System.Numerics;

namespace MiniGolf.BallFeel;

/// <summary>The measurements the feel tables (and the tests of the ball's feel) take on a <see cref="ShotLab"/>.</summary>
public static class Measure
{
    /// <summary>Launch speed of a shot at <paramref name="power"/>: the force acts for one 0.02 s physics step.</summary>
    public static float LaunchSpeed(ShotLab lab, float power) => power * lab.Ball.ballForce * 0.02f / lab.Body.Mass;

    /// <summary>The constant rate the ball slows at on flat turf, from a full-power roll's length.</summary>
    public static float Deceleration(ShotLab lab)
    {
        lab.Place(5f, 1f);
        var t = lab.Fire(0f, 1f);
        float v = LaunchSpeed(lab, 1f);
        return v * v / (2f * t.Distance);
    }

    /// <summary>The ball's speed along the ground in a frame.</summary>
    public static float FlatSpeed(FrameSample f) => ShotLab.Flat(f.Velocity).Length();

    public readonly record struct Bounce(float SpeedIn, float NormalKept, float AlongKept, float OutAngle);

    /// <summary>
    /// Fires at the east wall of the box so the ball meets it at <paramref name="angle"/> degrees from
    /// head-on, and compares the velocity in the frame before the contact with that two frames after it.
    /// </summary>
    public static Bounce WallBounce(ShotLab lab, float angle, float power)
    {
        float r = angle * MathF.PI / 180f;
        var hit = new Vector3(17.8f, 0f, 9f);
        var start = hit - 5f * new Vector3(MathF.Cos(r), 0f, MathF.Sin(r));
        lab.Place(start.X, start.Z);
        var t = lab.Fire(90f - angle, power);
        int flip = t.Frames.FindIndex(f => f.Velocity.X < 0f);
        if (flip < 1) return new Bounce(float.NaN, float.NaN, float.NaN, float.NaN);
        var before = t.Frames[flip - 1].Velocity;
        var after = t.Frames[Math.Min(flip + 2, t.Frames.Count - 1)].Velocity;
        float along = MathF.Abs(before.Z) > 1e-3f ? after.Z / before.Z : 1f;
        float outAngle = MathF.Atan2(after.Z, -after.X) * 180f / MathF.PI;
        return new Bounce(ShotLab.Flat(before).Length(), -after.X / before.X, along, outAngle);
    }

    /// <summary>One putt at the cup of <see cref="Layouts.Cup"/>: how it ended and how long it ran round the rim.</summary>
    public static (string Result, float RimSeconds) CupShot(ShotLab lab, float deceleration, float offset, float speed)
    {
        var c = lab.CupPosition;
        float d = 6f;
        lab.Place(c.X + offset, c.Z - d);
        float v0 = MathF.Sqrt(speed * speed + 2f * deceleration * (d - CourseAssets.CUP_RADIUS));
        float power = v0 * lab.Body.Mass / (lab.Ball.ballForce * 0.02f);
        var t = lab.Fire(0f, power);
        float rim = 0f;
        foreach (var (f, i) in t.Frames.Select((f, i) => (f, i)))
        {
            if (i == 0) continue;
            var rel = f.Position - c;
            float across = MathF.Sqrt(rel.X * rel.X + rel.Z * rel.Z);
            // the centre over the opening but not down in the cup: riding round the rim
            if (across < CourseAssets.CUP_RADIUS && rel.Y > 0.05f) rim += f.Time - t.Frames[i - 1].Time;
        }
        if (t.Holed) return ("in", rim);
        var end = t.Rest - c;
        if (t.Frames.Max(f => f.Position.Z) < c.Z - CourseAssets.CUP_RADIUS) return ("short", rim);
        if (end.Z > CourseAssets.CUP_RADIUS && MathF.Abs(end.X - offset) < 0.15f) return ("over", rim);
        bool touched = t.Frames.Any(f => { var q = f.Position - c; return MathF.Sqrt(q.X * q.X + q.Z * q.Z) < CourseAssets.CUP_RADIUS; });
        return (touched ? "lip" : "miss", rim);
    }

}
