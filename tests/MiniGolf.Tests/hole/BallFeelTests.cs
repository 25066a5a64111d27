/*
 * Measures how shots play out and holds them to ranges instead of exact values, so small tuning
 * passes and a change of feel fails. Each test opens a ShotLab on one layout at a given frame
 * rate, places the ball, fires it by heading and power, and reads the returned trace of frames.
 * Measure turns traces into speeds, bounces and cup results. Heading 0 runs along +Z and 90 along
 * +X.
 */
using MiniGolf.BallFeel;

namespace MiniGolf.Tests.hole;

/// <summary>
/// How the ball plays, through the real ball (the Ball template), hole controller and physics on small
/// layouts (the feel harness's <see cref="ShotLab"/>): the distances the fire control can reach, walls and
/// mirror pieces, the cup, slopes and the frame rate.
/// </summary>
public class BallFeelTests
{
    [Fact]
    public void The_fire_control_reaches_a_smooth_range_of_distances_from_a_tap_to_the_longest_hole()
    {
        using var lab = ShotLab.Open(Layouts.Flat, 60f);
        // The number of frames at 60 a second in which a power growing by powerSpeedChange a
        // second rises by 1. A rate of 0.75 would give 80 frames; Ceiling keeps the last part
        // frame, so the longest hold gets to the top.
        int sweep = (int)MathF.Ceiling(60f / lab.Ball.powerSpeedChange);
        var distances = new List<float>();
        for (int frames = 1; frames <= sweep; frames++)
        {
            lab.Place(5f, 1f);
            // Without the reset a hold could start from the power left by the one before, and
            // distances would no longer depend on frames alone.
            lab.ResetPower();
            distances.Add(lab.Hold(0f, frames).Trace.Distance);
        }

        // Rounding to 0.01 first keeps tiny float differences from passing as separate distances.
        Assert.True(distances.Select(d => MathF.Round(d, 2)).Distinct().Count() >= 50, $"only {distances.Distinct().Count()} distances");
        Assert.True(distances[0] < 0.5f, $"the shortest tap rolls {distances[0]}");
        Assert.True(distances[^1] >= 40f, $"full power rolls only {distances[^1]}");
        var steps = distances.Zip(distances.Skip(1), (a, b) => b - a).ToList();
        Assert.All(steps, s => Assert.True(s > 0f, "a longer hold never rolls less"));
        // smooth: each step is like the one before it (no kink, no flat stretch)
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.InRange(p.Second - p.First, -0.05f, 0.05f));
        // any putt of 1 to 3 units can be played to within 0.2
        for (float target = 1f; target <= 3f; target += 0.1f)
            Assert.True(distances.Min(d => MathF.Abs(d - target)) <= 0.2f, $"no hold rolls within 0.2 of {target}");
    }

    [Theory]
    [InlineData(1f, 41.5f)]
    [InlineData(0.5f, 10.4f)]
    [InlineData(0.2f, 1.7f)]
    public void A_roll_on_flat_turf_slows_at_a_steady_rate_and_runs_out_without_a_snap(float power, float distance)
    {
        using var lab = ShotLab.Open(Layouts.Flat, 60f);
        lab.Place(5f, 1f);
        var t = lab.Fire(0f, power);

        Assert.InRange(t.Distance, distance * 0.98f, distance * 1.02f);
        // Leaves out the first two frames of the shot and ends before the first frame at zero
        // speed, so the rates cover only the free roll.
        var rolling = t.Frames.Skip(2).TakeWhile(f => Measure.FlatSpeed(f) > 0f).ToList();
        // the rate over each quarter second (a frame of 60 may fall between two physics steps)
        var marks = rolling.Where((f, i) => i % 15 == 0).ToList();
        // Speed lost divided by time between marks: from 5.00 to 4.25 units/s in 0.25 s is a rate
        // of 3, the middle of the allowed range.
        var rates = marks.Zip(marks.Skip(1), (a, b) => (Measure.FlatSpeed(a) - Measure.FlatSpeed(b)) / (b.Time - a.Time)).ToList();
        Assert.NotEmpty(rates);
        Assert.All(rates, r => Assert.InRange(r, 2.7f, 3.3f));
        // The last moving frame must already be slow; a ball cut off at a higher speed would
        // visibly snap to a halt.
        Assert.True(Measure.FlatSpeed(rolling[^1]) < 0.3f, $"the ball stood still from {Measure.FlatSpeed(rolling[^1])} units/s");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(75f)]
    public void A_wall_sends_the_ball_back_at_the_mirror_angle_with_most_of_its_speed(float angle)
    {
        using var lab = ShotLab.Open(Layouts.Box, 60f);
        var b = Measure.WallBounce(lab, angle, 0.5f);

        Assert.True(b.NormalKept >= 0.6f, $"the wall kept {b.NormalKept} of the speed into it");
        // The angle out may differ from the angle in by 10 degrees, so a shot at 75 must leave
        // between 65 and 85.
        Assert.InRange(b.OutAngle, angle - 10f, angle + 10f);
    }

    [Fact]
    public void A_mirror_piece_turns_the_ball_and_keeps_nine_tenths_of_its_speed()
    {
        using var lab = ShotLab.Open(Layouts.Mirror, 60f);
        lab.Place(9f, 2f);
        var t = lab.Fire(0f, 0.6f);
        // The shot starts along +Z, so the first frame with over half its flat speed along +X
        // marks the turn. FindIndex gives -1 when there is none, which the check for turn > 0 also
        // catches.
        int turn = t.Frames.FindIndex(f => f.Velocity.X > 0.5f * Measure.FlatSpeed(f));
        Assert.True(turn > 0, "the ball never turned east");

        // Speeds are taken one frame either side of the turn, because the turn's own frame may
        // fall in the middle of the contact.
        var after = t.Frames[turn + 1];
        Assert.True(Measure.FlatSpeed(after) >= 0.9f * Measure.FlatSpeed(t.Frames[turn - 1]));
        Assert.InRange(Shot.HeadingOf(after.Velocity), 85f, 95f);
    }

    [Theory]
    [InlineData(0f, 3f, true)]
    [InlineData(0f, 8f, true)]
    [InlineData(0f, 12.5f, false)]  // too fast even dead on: it rides over or lips out
    [InlineData(0.3f, 3f, true)]
    [InlineData(0.3f, 8f, false)]   // off centre the largest speed that drops is smaller
    [InlineData(0.45f, 3f, false)]  // the ball's centre passes outside the opening: it rides over
    public void The_cup_holds_a_ball_only_below_a_speed_that_falls_with_the_offset(float offset, float speed, bool drops)
    {
        using var flat = ShotLab.Open(Layouts.Flat, 60f);
        // The slow-down is measured on plain turf and handed to CupShot, so the cup cases follow
        // the ball's current rolling resistance instead of a fixed number.
        float deceleration = Measure.Deceleration(flat);
        flat.Dispose();
        using var lab = ShotLab.Open(Layouts.Cup, 60f);

        var (result, rim) = Measure.CupShot(lab, deceleration, offset, speed);

        // Any result other than "in" counts as not dropped.
        Assert.Equal(drops, result == "in");
        Assert.True(rim < 1f, $"the ball ran round the rim for {rim} s");
    }

    [Theory]
    [InlineData(1f, 0.45f)]
    [InlineData(4f, 0.45f)]
    [InlineData(8f, 0.55f)]
    [InlineData(12f, 0.65f)]
    public void A_ball_that_rolls_back_down_a_slope_ends_its_stroke_only_at_rest(float beforeFoot, float power)
    {
        using var lab = ShotLab.Open(Layouts.Ramp, 60f);
        // The ramp's foot is at Z = 20, so a beforeFoot of 8 starts the ball at Z = 12.
        lab.Place(5f, 20f - beforeFoot);
        var t = lab.Fire(0f, power);

        Assert.True(t.Frames.Max(f => f.Position.Y) > t.Start.Y + 0.03f, "the ball never started up the ramp");
        Assert.True(t.Rest.Z < 20f, "the ball was meant to roll back down");
        Assert.True(t.SpeedAtEnd < 0.3f, $"the stroke ended at {t.SpeedAtEnd} units/s");
        // Looks past the end of the stroke: a ball that paused near its highest point and then
        // rolled down again would be caught here.
        Assert.True(t.MaxSpeedAfterEnd < 0.3f, $"the ball still moved at {t.MaxSpeedAfterEnd} units/s after its stroke ended");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(8f)]
    [InlineData(18f)]
    public void A_firm_shot_climbs_a_one_level_ramp_from_anywhere_on_its_approach(float beforeFoot)
    {
        using var lab = ShotLab.Open(Layouts.Ramp, 60f);
        lab.Place(5f, 20f - beforeFoot);
        var t = lab.Fire(0f, 0.9f);

        Assert.True(t.Rest.Z > 22f, $"the ball came to rest at {t.Rest}, below the top of the ramp");
    }

    /// <summary>
    /// Columns are name, layout field, x, z, heading and power. The layout travels as a field name,
    /// which the test looks up by reflection, so each entry must name a public static string field
    /// of Layouts.
    /// </summary>
    public static TheoryData<string, string, float, float, float, float> FrameRateShots => new()
    {
        { "flat, full power", nameof(Layouts.Flat), 5f, 1f, 0f, 1f },
        { "a putt", nameof(Layouts.Flat), 5f, 1f, 0f, 0.08f },
        { "a bank off a wall", nameof(Layouts.Box), 9f, 9f, 45f, 0.6f },
        { "up a ramp", nameof(Layouts.Ramp), 5f, 16f, 0f, 0.6f },
        { "at the cup", nameof(Layouts.Cup), 5.1f, 3f, 0f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(FrameRateShots))]
    public void The_same_shot_rolls_the_same_at_30_and_144_frames_a_second(string name, string layout, float x, float z, float heading, float power)
    {
        var json = (string)typeof(Layouts).GetField(layout)!.GetValue(null)!;
        (bool Holed, float Distance) Play(float fps)
        {
            using var lab = ShotLab.Open(json, fps);
            lab.Place(x, z);
            var t = lab.Fire(heading, power);
            return (t.Holed, t.Distance);
        }
        var slow = Play(30f);
        var fast = Play(144f);

        Assert.Equal(slow.Holed, fast.Holed);
        // Allows 1 percent of the slower run's distance, so 0.4 at 40 units. The floor of 0.1
        // keeps at least 0.001 of room for very short rolls.
        Assert.True(MathF.Abs(slow.Distance - fast.Distance) <= 0.01f * MathF.Max(slow.Distance, 0.1f), $"{name}: {slow.Distance} at 30 fps, {fast.Distance} at 144 fps");
    }
}
