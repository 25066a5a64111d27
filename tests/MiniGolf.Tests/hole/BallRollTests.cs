/*
 * Tests the ball controller's rules for ending a roll, bouncing, hills and water in a small
 * TestHole instead of the game's scenes. Tests start play, fire with FireAt or Shoot, step the
 * host by fixed frames and then read the ball, its body and the recorded states. Some set the
 * ball's fields directly to reach a case quickly. Contact tests add a ContactProbe to the ball,
 * and its place among the components decides whether it sees the contact before or after the
 * controller handles it.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.hole;

public class BallRollTests
{
    /// <summary>Records the ball's spin and travel direction at the start of contacts on one layer.</summary>
    private sealed class ContactProbe : Component
    {
        /// <summary>
        /// Must be set by the test after adding the probe, since contacts on any other layer are
        /// ignored.
        /// </summary>
        public int Layer = -1;
        public readonly List<(Vector3 Spin, Vector3 Velocity, Vector3 FireDir)> Seen = [];

        protected override void OnCollisionBegin(Collision collision)
        {
            if (collision.Layer != Layer) return;
            var rb = GetComponent<Rigidbody>()!;
            Seen.Add((rb.AngularVelocity, rb.Velocity, GetComponent<BallScript>()!.m_fireDir));
        }
    }

    // minVelocity 100: every slow-down frame counts as slow; 0: the ball never counts as slow.
    [Theory]
    [InlineData(0.5f, 100f, 2.65f)]
    [InlineData(0.1f, 100f, 1.35f)]
    [InlineData(1f, 100f, 5.15f)]
    [InlineData(0.5f, 0f, 10f)]
    [InlineData(1f, 0f, 10f)]
    public void A_roll_ends_once_slow_for_long_enough_in_its_slow_down_and_always_by_ten_seconds(float power, float minVelocity, float endsAt)
    {
        // The times are slow-down start plus 0.15 s of slow rolling: 2.5, 1.2 and 5 s for powers
        // 0.5, 0.1 and 1. With minVelocity 0 slowness never counts, and the 10 s limit ends the
        // roll at either power.
        using var hole = new TestHole();
        hole.StartPlaying();
        hole.Ball.minVelocity = minVelocity;
        hole.States.Clear();

        hole.FireAt(power, Vector3.UnitZ);
        float rolled = hole.StepUntilRollEnds();

        // The end is only noticed on a whole frame, so up to two steps late is accepted: 2.65 may
        // come out as 2.69.
        Assert.InRange(rolled, endsAt - 1e-3f, endsAt + 2 * TestHole.Step + 1e-3f);
        Assert.Equal(BallMode.AIM, hole.Ball.getMode());
        // Distinct folds repeated reports into one, leaving the order of states.
        Assert.Equal(["ROLL", "PLAY"], hole.States.Distinct());
        Assert.Equal(0f, hole.Ball.m_currentPower);
        Assert.Equal(Vector3.Zero, hole.Body.Velocity);
        Assert.Equal(1, hole.Game.getNomStrokes());
    }

    [Fact]
    public void Slow_frames_of_the_slow_down_add_up_even_when_the_ball_speeds_up_in_between()
    {
        using var hole = new TestHole();
        hole.StartPlaying();
        hole.FireAt(0.1f, Vector3.UnitZ);
        hole.Host.Step(61); // past the 1.2 s slow-down time
        Assert.True(hole.Ball.m_slowDown);

        void stepAt(float speed, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Set again before each step, because drag and friction would otherwise change the
                // speed from frame to frame.
                hole.Body.Velocity = new Vector3(0f, 0f, speed);
                hole.Host.Step();
            }
        }
        // Drops any slow time gathered in the 61 steps above, so the sums below start from zero.
        hole.Ball.m_stoppedTime = 0f;
        stepAt(0.5f, 5);  // 0.1 s slow
        stepAt(3f, 10);   // fast again
        stepAt(0.5f, 2);  // 0.04 s more: 0.14 s in all
        Assert.Equal(BallMode.ACTION, hole.Ball.getMode());
        // The limit lies between 0.14 and 0.16 s. Had the fast frames reset the count, only 0.06 s
        // would have been reached and the ball would still roll.
        stepAt(0.5f, 1);  // 0.16 s
        Assert.Equal(BallMode.AIM, hole.Ball.getMode());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void A_mirror_piece_sends_the_ball_off_at_the_mirror_angle_without_spin(float degreesOffHeadOn)
    {
        var probe = default(ContactProbe);
        using var hole = new TestHole(extra: w =>
        {
            probe = w.FindWithTag("Player")!.AddComponent<ContactProbe>();
            probe.Layer = Layers.Triangle;
        });
        hole.StartPlaying();
        float a = degreesOffHeadOn * EulerMath.DegToRad;
        // Mostly towards -X. At 30 degrees this is (-0.87, 0, 0.5), and the mirrored direction
        // (0.87, 0, 0.5): only X changes sign.
        var heading = new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a));
        hole.FireAt(1f, heading);

        Assert.True(hole.Host.StepUntil(() => probe!.Seen.Count > 0, 300), "the ball never reached the mirror");

        // The probe runs after the ball controller: it sees the contact's outcome.
        var mirrored = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        var (spin, velocity, fireDir) = probe!.Seen[0];
        Assert.Equal(Vector3.Zero, spin);
        Assert.Equal(0f, Vector3.Distance(mirrored, fireDir), 3);
        Assert.Equal(0f, Vector3.Distance(mirrored, Vector3.Normalize(velocity)), 3);
        Assert.Equal(1, hole.EffectsMade);
    }

    [Fact]
    public void A_wall_keeps_65_percent_of_the_spin_and_the_velocity_after_the_bounce_becomes_the_travel_direction()
    {
        var before = default(ContactProbe);
        var after = default(ContactProbe);
        // One probe is added ahead of the ball controller and reads the spin coming in, the other
        // after it and reads what the controller made of it. Swapping them would break the 65
        // percent comparison.
        using var hole = new TestHole(
            beforeBallScript: ball => (before = ball.AddComponent<ContactProbe>()).Layer = Layers.Wall,
            extra: w => (after = w.FindWithTag("Player")!.AddComponent<ContactProbe>()).Layer = Layers.Wall);
        hole.StartPlaying();
        hole.FireAt(1f, Vector3.UnitX);

        Assert.True(hole.Host.StepUntil(() => after!.Seen.Count > 0, 300), "the ball never reached the wall");

        // The floor it rolled on is on no named layer: no effect there.
        Assert.Equal(1, hole.EffectsMade);
        var spinIn = before!.Seen[0].Spin;
        var (spinOut, velocity, fireDir) = after!.Seen[0];
        Assert.True(spinIn.Length() > 1f, $"the ball should be spinning as it rolls, spin {spinIn}");
        Assert.Equal(0f, Vector3.Distance(spinIn * 0.65f, spinOut), 4);
        Assert.Equal(0f, Vector3.Distance(Vector3.Normalize(velocity), fireDir), 4);
    }

    [Fact]
    public void A_hill_swaps_the_ball_material_keeps_the_normal_drag_through_the_slow_down_and_leaving_restores_both()
    {
        using var hole = new TestHole();
        hole.StartPlaying();
        var collider = hole.Ball.GetComponent<Collider>()!;
        var hill = new PhysicMaterial("hill", 0.1f, 0.1f, 0f);
        // Read before the shot, as the slow-down would replace it on flat ground.
        float normalDrag = hole.Body.Drag;

        hole.FireAt(0.1f, Vector3.UnitZ);
        hole.Ball.onHill(true, hill);
        Assert.Same(hill, collider.Material);

        hole.Host.Step(65); // past the 1.2 s slow-down time
        Assert.True(hole.Ball.m_slowDown);
        Assert.Equal(normalDrag, hole.Body.Drag);

        hole.Ball.onHill(false, hill);
        Assert.Same(hole.BallMaterial, collider.Material);
        // The material is back as soon as onHill returns, but the slow-down drags are checked
        // after one more frame.
        hole.Host.Step();
        Assert.Equal(hole.Ball.slowDownDrag, hole.Body.Drag);
        Assert.Equal(hole.Ball.slowDownAngularDrag, hole.Body.AngularDrag);
    }

    [Theory]
    [InlineData(0, BallMode.AIM, "PLAY")]
    [InlineData(7, BallMode.WIN, "SHOWSCORE")]
    public void A_ball_in_the_water_is_put_back_on_its_stroke_spot_facing_the_cup_after_the_fall_time(int strokesBefore, BallMode modeAfter, string stateAfter)
    {
        using var hole = new TestHole();
        hole.StartPlaying();
        // With 7 strokes already counted this shot makes 8, so the hole ends on the score card;
        // with 0 play goes on.
        hole.Game.currentNumberOfStrokes = strokesBefore;
        hole.Ball.Transform.Rotation = EulerMath.LookRotation(new Vector3(1f, 0f, 1f), Vector3.UnitY);
        var spot = hole.Ball.getPos();
        hole.Shoot(frames: 3);
        hole.Host.Step(20);
        Assert.True(Vector3.Distance(spot, hole.Ball.getPos()) > 0.5f, "the ball should be rolling");

        hole.BallModes.Clear();
        hole.Ball.fallout();
        hole.Ball.fallout(); // a second water volume during the countdown
        Assert.Equal(1, hole.Count("WATER_HAZARD"));
        Assert.Equal(BallMode.FALL, hole.Ball.getMode());
        // Entering the fall changes the mode without adding a report to BallModes.
        Assert.Empty(hole.BallModes);

        // Stops one step short of the fall time, then takes two more to pass it. A fallTime of 2 s
        // at 0.02 s a step would mean 99 steps still falling and the reset by step 101.
        hole.Host.Step((int)(hole.Ball.fallTime / TestHole.Step) - 1);
        Assert.Equal(BallMode.FALL, hole.Ball.getMode());
        hole.Host.Step(2);

        Assert.Equal(modeAfter, hole.Ball.getMode());
        Assert.Equal(stateAfter, hole.States.Last(s => s is "PLAY" or "SHOWSCORE"));
        Assert.Equal(0f, Vector3.Distance(spot, hole.Ball.getPos()), 3);
        Assert.Equal(Vector3.Zero, hole.Body.Velocity);
        var toCup = Vector3.Normalize(hole.Ball.getHolePos() - hole.Ball.getPos());
        // A dot product of 1 between unit vectors means the same direction, so the ball now faces
        // the cup whatever way it was turned before the shot.
        Assert.Equal(1f, Vector3.Dot(toCup, hole.Ball.Transform.Forward), 4);
        // Shot and fall together add one stroke, so the water itself costs none.
        Assert.Equal(strokesBefore + 1, hole.Game.getNomStrokes());
        Assert.Equal(strokesBefore + 1, hole.StoredStrokes(1));
    }
}
