/*
 * Drives a ball through its aiming and firing rules on a scripted hole, one frame at a time. Each
 * test builds its own TestHole, brings the ball to the state it needs, sets mouse, key or touch
 * input, steps the host so that the ball reads it, then checks power, mode, heading and the force
 * or velocity of the body. Input set between steps has no effect until the next Step, so the order
 * of press, step, release, step is part of what is tested. Most expected values are worked out
 * from the ball's own tuning fields, so they follow a change in tuning.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.hole;

public class BallShotTests
{
    /// <summary>
    /// The press and the release each get a frame of their own, yet the power rises by a single
    /// sweep step. With a sweep of 0.2 per step that takes it from 0.5 to 0.7.
    /// </summary>
    [Fact]
    public void Holding_fire_for_one_frame_fires_one_sweep_step_above_the_last_power_for_one_physics_step()
    {
        using var hole = new TestHole();
        hole.StartPlaying();
        Assert.Equal(0.5f, hole.Ball.m_currentPower);

        hole.Input.PressMouse(0);
        hole.Host.Step();
        Assert.True(hole.Ball.m_fireStart);
        hole.Input.ReleaseMouse(0);
        hole.Host.Step();

        float power = 0.5f + hole.Ball.powerSpeedChange * TestHole.Step;
        Assert.Equal(power, hole.Ball.m_currentPower, 5);
        Assert.Equal(BallMode.ACTION, hole.Ball.getMode());
        Assert.False(hole.Body.IsKinematic);
        // The cup is brought to the height of the tee first, so the expected direction is level
        // and a cup set lower does not tilt it.
        var toCup = Vector3.Normalize(TestHole.CupPos with { Y = TestHole.Tee.Y } - TestHole.Tee);
        Assert.Equal(0f, Vector3.Distance(toCup, hole.Ball.m_fireDir), 4);
        // Read before another step runs: the next physics step uses the force up, and the check
        // would find zero.
        Assert.Equal(power * hole.Ball.ballForce, hole.Body.PendingForce.Length(), 2);

        // One physics step later the force is spent: the speed is force · step / mass (less a little
        // floor friction), not the hundredfold of an impulse, and nothing more is pending.
        hole.Host.Step();
        Assert.Equal(Vector3.Zero, hole.Body.PendingForce);
        float expected = power * hole.Ball.ballForce * TestHole.Step / hole.Body.Mass;
        Assert.InRange(hole.Body.Velocity.Length(), 0.95f * expected, 1.001f * expected);
    }

    [Fact]
    public void After_a_stroke_the_power_restarts_from_zero_and_a_falling_sweep_turns_upwards_at_the_bottom()
    {
        using var hole = new TestHole();
        hole.StartPlaying();
        // A threshold far above the speed of this weak stroke makes the ball count as slow as soon
        // as speed is checked, which keeps the roll short.
        hole.Ball.minVelocity = 100f;
        hole.FireAt(0.1f, Vector3.UnitZ);
        hole.StepUntilRollEnds();
        Assert.Equal(0f, hole.Ball.m_currentPower);
        // The camera glides back after a stroke and input is ignored until it settles, so a press
        // made earlier would be lost.
        Assert.True(hole.Host.StepUntil(hole.Ball.isNotAiming, 100));

        // From power 0 a downward step of 0.2 would give -0.2. The sweep stops at 0.001 instead
        // and turns upwards in the same frame.
        hole.Ball.m_powerDir = -1f;
        hole.Input.PressMouse(0);
        hole.Host.Step();
        Assert.Equal(0.001f, hole.Ball.m_currentPower);
        Assert.Equal(1f, hole.Ball.m_powerDir);

        // A full sweep takes 0.1 s: five steps up reach the top and turn it down.
        hole.Host.Step(5);
        // 0.001 + 5 × 0.2 = 1.001, which is cut to exactly 1, so the comparison needs no
        // tolerance. The next step down then gives 0.8.
        Assert.Equal(1f, hole.Ball.m_currentPower);
        Assert.Equal(-1f, hole.Ball.m_powerDir);
        hole.Host.Step();
        Assert.Equal(0.8f, hole.Ball.m_currentPower, 4);
    }

    /// <summary>
    /// With a longest roll of 5 s, 0.1 gives 0.5 s and is raised to the shortest, 1.2 s, while 0.5
    /// gives 2.5 s and 1 gives the full 5 s.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1.2f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    public void Slow_down_time_is_the_power_times_the_longest_roll_within_the_shortest_and_longest(float power, float slowDownAfter)
    {
        using var hole = new TestHole();
        hole.StartPlaying();
        hole.FireAt(power, Vector3.UnitZ);
        Assert.Equal(slowDownAfter, hole.Ball.m_currentMaxRollTime, 5);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, -1f)]
    public void Moving_the_mouse_right_turns_the_ball_right_unless_the_axis_is_inverted(int golfXAxis, float turnSign)
    {
        using var hole = new TestHole(settings: s => s.SetInt("GolfXAxis", golfXAxis));
        hole.StartPlaying();
        var before = hole.Ball.Transform.Forward;

        hole.Input.MoveMouse(10f, 0f); // one unit of "Mouse X": rotateSpeed degrees
        hole.Host.Step();

        var after = hole.Ball.Transform.Forward;
        Assert.Equal(hole.Ball.rotateSpeed, EulerMath.Angle(before, after), 3);
        // Facing the cup (+z), the ball's right is +x.
        Assert.Equal(turnSign, (float)MathF.Sign(after.X));
        // The mouse may only turn the ball about the vertical axis; a tilted heading would send
        // strokes into the ground or the air.
        Assert.Equal(0f, after.Y, 5);
    }

    [Fact]
    public void No_aiming_input_is_taken_while_the_aim_camera_glides()
    {
        using var hole = new TestHole();
        hole.Host.Step();
        // PLAY is entered directly, without StartPlaying, so that the input below arrives while
        // the camera is still gliding.
        GameManager.enterState("PLAY");
        var heading = hole.Ball.Transform.Forward;

        hole.Input.MoveMouse(30f, 0f);
        hole.Input.PressMouse(0);
        hole.Host.Step(10);
        hole.Input.ReleaseMouse(0);
        hole.Host.Step();

        // Despite its name, isNotAiming returns true once the ball accepts aiming input. False
        // here shows that the glide outlasted the eleven frames of input, so the unchanged power
        // and heading below mean something.
        Assert.False(hole.Ball.isNotAiming());
        Assert.Equal(BallMode.AIM, hole.Ball.getMode());
        Assert.Equal(0.5f, hole.Ball.m_currentPower);
        Assert.Equal(0f, Vector3.Distance(heading, hole.Ball.Transform.Forward), 5);
    }

    [Fact]
    public void Tab_switches_to_the_birds_eye_view_where_no_shot_charges_and_tab_again_returns_to_aiming()
    {
        using var hole = new TestHole();
        hole.StartPlaying();

        hole.Input.HoldKey(Key.Tab);
        hole.Host.Step();
        // Letting go after one frame makes the second HoldKey below a new press and not a key
        // still held.
        hole.Input.ReleaseKey(Key.Tab);
        Assert.Equal(BallMode.BIRDS_EYE, hole.Ball.getMode());
        Assert.Equal("BIRDS_EYE", hole.BallModes[^1]);

        float power = hole.Ball.m_currentPower;
        hole.Input.PressMouse(0);
        hole.Host.Step(5);
        hole.Input.ReleaseMouse(0);
        hole.Host.Step();
        // Neither the charge nor the release may leave a trace: the power stays what it was and no
        // stroke is counted.
        Assert.Equal(power, hole.Ball.m_currentPower);
        Assert.Equal(0, hole.Game.getNomStrokes());

        hole.Input.HoldKey(Key.Tab);
        hole.Host.Step();
        Assert.Equal(BallMode.AIM, hole.Ball.getMode());
        Assert.Equal("AIM", hole.BallModes[^1]);
    }

    [Fact]
    public void On_a_phone_the_fire_button_charges_without_turning_the_ball_and_fires_when_the_finger_lifts()
    {
        using var hole = new TestHole(platform: RuntimePlatform.Phone);
        hole.StartPlaying();
        var heading = hole.Ball.Transform.Forward;
        // The button sits in the bottom-right corner; touches count from the bottom-left.
        var onButton = new Vector2(0.85f * 960f, 0.1f * 640f);

        hole.Input.SetTouches(new Touch(0, onButton, Vector2.Zero, TouchPhase.Began));
        hole.Host.Step();
        Assert.True(hole.Ball.m_fireStart);
        // The finger slides 20 pixels without lifting. A touch that began elsewhere would turn the
        // ball by this, but one that began on the button keeps charging.
        hole.Input.SetTouches(new Touch(0, onButton + new Vector2(20f, 0f), new Vector2(20f, 0f), TouchPhase.Moved));
        hole.Host.Step(2);
        Assert.Equal(0f, Vector3.Distance(heading, hole.Ball.Transform.Forward), 5);
        Assert.Equal(0, hole.Game.getNomStrokes());

        // An empty touch list is how the script lifts the finger, and the shot leaves in the next
        // frame.
        hole.Input.SetTouches();
        hole.Host.Step();
        Assert.Equal(1, hole.Game.getNomStrokes());
        Assert.Equal(BallMode.ACTION, hole.Ball.getMode());
        Assert.False(hole.Ball.m_fireStart);
    }

    [Fact]
    public void On_a_phone_dragging_away_from_the_button_turns_the_ball_by_the_distance_dragged()
    {
        using var hole = new TestHole(platform: RuntimePlatform.Phone);
        hole.StartPlaying();
        var start = new Vector2(300f, 300f);
        hole.Input.SetTouches(new Touch(0, start, Vector2.Zero, TouchPhase.Began));
        hole.Host.Step();
        // Taken after the frame in which the touch began, so the angle measured below comes from
        // the drag alone.
        var heading = hole.Ball.Transform.Forward;

        hole.Input.SetTouches(new Touch(0, start + new Vector2(40f, 0f), new Vector2(40f, 0f), TouchPhase.Moved));
        hole.Host.Step();

        // 40 pixels from where the touch began is 0.1 of aim input: one degree per frame.
        float turn = EulerMath.Angle(heading, hole.Ball.Transform.Forward);
        Assert.Equal(0.1f * hole.Ball.rotateSpeed, turn, 2);
        Assert.False(hole.Ball.m_fireStart);
    }

    [Fact]
    public void A_ball_waiting_on_the_tee_floats_until_the_mouse_puts_it_down_one_unit_lower_ready_to_aim()
    {
        using var hole = new TestHole();
        hole.Host.Step();
        // startGame leaves the ball ON_TEE, whereas the tests that call StartPlaying begin with a
        // ball ready to aim.
        hole.Game.startGame();
        Assert.Equal(BallMode.ON_TEE, hole.Ball.getMode());
        Assert.Equal(State.PLAY, hole.Game.getState());
        hole.Host.Step();
        // Raised by one unit to make room for the drop of one unit that the press causes, and
        // stopped so that any speed seen later comes from floating.
        hole.Ball.Transform.Position = TestHole.Tee + new Vector3(0f, 1f, 0f);
        hole.Body.Velocity = Vector3.Zero;

        hole.Host.Step(20);
        Assert.False(hole.Body.UseGravity);
        Assert.True(hole.Body.Velocity.Length() < 0.2f, $"the ball should float, not fall: {hole.Body.Velocity}");
        float floating = hole.Ball.getPos().Y;

        hole.Input.PressMouse(0);
        hole.Host.Step();
        Assert.True(hole.Body.UseGravity);
        // One decimal is enough, since the floating ball may still drift a little in the frame of
        // the press.
        Assert.Equal(floating - 1f, hole.Ball.getPos().Y, 1);
        // Putting the ball down also records where it now lies, so m_deafultPos must match the
        // lowered position and not the floating one.
        Assert.Equal(hole.Ball.getPos(), hole.Ball.m_deafultPos);
        Assert.Equal(BallMode.AIM, hole.Ball.getMode());
        Assert.Equal(["ON_TEE", "AIM"], hole.BallModes);

        // The press that put the ball down does not charge a shot.
        hole.Input.ReleaseMouse(0);
        hole.Host.Step();
        Assert.Equal(0, hole.Game.getNomStrokes());
    }
}
