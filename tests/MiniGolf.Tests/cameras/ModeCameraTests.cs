/*
 * Checks how the hole state and the ball mode switch the cameras on and off, and how the start,
 * water, roll and bird's eye cameras then move the view. CameraRig supplies the host, the ball,
 * the view and the camera scripts. A test enters a state through GameManager or BallManager, steps
 * the host and compares the view's position and direction with values worked out by hand. The
 * state has to be entered before stepping, because that call sets a camera's m_on flag.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.cameras;

public class ModeCameraTests
{
    /// <summary>
    /// Both orbits place the view at their centre plus this vector, turned about the vertical axis
    /// by the current angle.
    /// </summary>
    private static readonly Vector3 Offset = new(30f, 30f, 30f);

    /// <summary>
    /// The lower-case "init" row switches everything off, which pins down that state names are
    /// matched by case.
    /// </summary>
    [Theory]
    [InlineData("INIT", true, false, false)]
    [InlineData("SHOWSCORE", true, false, false)]
    [InlineData("SUBMTSCORE", true, false, false)]
    [InlineData("PLAY", false, false, false)]
    [InlineData("PAUSE", false, false, false)]
    [InlineData("ROLL", false, true, false)]
    [InlineData("WATER_HAZARD", false, false, true)]
    [InlineData("init", false, false, false)]
    public void Each_hole_state_switches_on_only_its_own_camera(string stateID, bool init, bool roll, bool water)
    {
        using var rig = new CameraRig(Vector3.Zero);
        // Every camera on first, so that switching off shows too.
        GameManager.enterState("INIT");
        // INIT has already switched the start camera on; the other two are set by hand, so a false
        // below proves the state change cleared them.
        rig.Roll.m_on = rig.Water.m_on = true;

        GameManager.enterState(stateID);

        Assert.Equal((init, roll, water), (rig.Init.m_on, rig.Roll.m_on, rig.Water.m_on));
    }

    /// <summary>
    /// Modes without a camera in this pair, such as WIN, must still clear both flags.
    /// </summary>
    [Theory]
    [InlineData("AIM", true, false)]
    [InlineData("BIRDS_EYE", false, true)]
    [InlineData("ACTION", false, false)]
    [InlineData("WIN", false, false)]
    [InlineData("ON_TEE", false, false)]
    public void Each_ball_mode_switches_on_only_its_own_camera(string mode, bool aim, bool birdsEye)
    {
        using var rig = new CameraRig(Vector3.Zero);
        rig.Aim.m_on = rig.BirdsEye.m_on = true;

        BallManager.enterState(mode);

        Assert.Equal((aim, birdsEye), (rig.Aim.m_on, rig.BirdsEye.m_on));
    }

    [Fact]
    public void Start_orbit_resumes_at_200_degrees_after_20_seconds_and_stands_still_in_between()
    {
        var ball = new Vector3(1f, 0.5f, 2f);
        using var rig = new CameraRig(ball);
        GameManager.enterState("INIT");
        // 80 frames of 0.25 s make 20 s, so 200 degrees means 10 degrees a second.
        rig.Host.Step(80, 0.25f);
        Assert.Equal(200f, rig.Init.m_angle, 3);

        GameManager.enterState("PLAY");
        // The view is moved by hand so that a single write by the switched-off orbit would be
        // noticed.
        rig.View.Position = new Vector3(5f, 5f, 5f);
        rig.Host.Step(10, 0.25f);
        Assert.Equal(new Vector3(5f, 5f, 5f), rig.View.Position);
        Assert.Equal(200f, rig.Init.m_angle, 3);

        GameManager.enterState("SHOWSCORE");
        rig.Host.Step();
        // The first frame back uses the stored 200 degrees before adding its own step. Were the
        // angle advanced first, the view would miss this spot by more than the tolerance.
        var expected = ball + Vector3.Transform(Offset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 200f * EulerMath.DegToRad));
        Assert.True(Vector3.Distance(expected, rig.View.Position) < 1e-3f, $"{rig.View.Position}, expected {expected}");
        Assert.True(Vector3.Distance(Vector3.Normalize(ball - expected), rig.View.Forward) < 1e-4f);
    }

    [Fact]
    public void Water_orbit_circles_the_balls_spot_at_water_level_and_stops_at_time_scale_zero()
    {
        using var rig = new CameraRig(new Vector3(3f, -0.4f, 7f));
        GameManager.enterState("WATER_HAZARD");
        var centre = new Vector3(3f, 0f, 7f);
        // The centre is taken on entering the state, before any frame runs, and its height is 0
        // instead of the ball's -0.4.
        Assert.Equal(centre, rig.Water.m_waterPos);

        // The ball is put back elsewhere; the orbit keeps its centre.
        rig.Ball!.Transform.Position = new Vector3(-20f, 1f, -20f);
        rig.Host.Step();
        // The angle is still 0 when the first frame places the view, so the offset appears
        // unturned.
        Assert.True(Vector3.Distance(centre + Offset, rig.View.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Normalize(centre - rig.View.Position), rig.View.Forward) < 1e-4f);

        float angle = rig.Water.m_angle;
        // The angle grows with scaled time, so 30 frames at scale 0 must leave it exactly equal.
        Time.TimeScale = 0f;
        rig.Host.Step(30);
        Assert.Equal(angle, rig.Water.m_angle);
    }

    [Fact]
    public void Roll_camera_settles_level_behind_and_above_the_rolling_ball()
    {
        using var rig = new CameraRig(Vector3.Zero, cameraPosition: new Vector3(10f, 8f, -3f));
        // The ball rolls along +Z while the camera starts off to one side, so the camera has to
        // swing round behind it.
        rig.Body!.Velocity = new Vector3(0f, 0f, 2f);
        GameManager.enterState("ROLL");
        rig.Host.Step(180);

        var ball = rig.Ball!.getPos();
        // Guards the checks below: if the ball had not really rolled, a camera that settled behind
        // it would prove little.
        Assert.True(ball.Z > 5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rig.View.Forward) < 1e-3f, $"forward {rig.View.Forward}");
        // Settled means 5 behind the ball along its path and 2 above it.
        var expected = ball + new Vector3(0f, 2f, -5f);
        Assert.True(Vector3.Distance(expected, rig.View.Position) < 1e-3f, $"{rig.View.Position}, expected {expected}");
    }

    [Fact]
    public void Roll_camera_faces_a_still_ball_level_and_holds_still_right_above_it()
    {
        // A still ball has no direction of travel, so the heading comes from the level line
        // between camera and ball, here +Z from (0, 3, 0) to (0, 0, 4).
        using var rig = new CameraRig(new Vector3(0f, 0f, 4f), cameraPosition: new Vector3(0f, 3f, 0f));
        GameManager.enterState("ROLL");
        rig.Host.Step(300);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rig.View.Forward) < 1e-3f, $"forward {rig.View.Forward}");

        // Right above the ball that level line has no length and gives no heading, so position and
        // rotation must both stay exactly as set.
        var above = new Vector3(0f, 9f, 4f);
        rig.View.Position = above;
        rig.View.Rotation = EulerMath.FromEuler(30f, 40f, 0f);
        var rotation = rig.View.Rotation;
        rig.Host.Step();
        Assert.Equal(above, rig.View.Position);
        Assert.Equal(rotation, rig.View.Rotation);
    }

    [Fact]
    public void Birds_eye_rise_steps_from_where_the_camera_is_ends_after_its_time_and_restarts_on_a_new_announcement()
    {
        var ball = new Vector3(2f, 0.5f, 3f);
        using var rig = new CameraRig(ball, cameraPosition: new Vector3(0f, 5f, -5f));
        // The goal is worked out from the starting view, before the mode is entered and the camera
        // begins to move.
        var goal = rig.BirdsEye.pose(ball, rig.Camera).Position;
        Assert.True(goal.Y > ball.Y + 5f && MathF.Abs(goal.X - ball.X) < 1e-4f && MathF.Abs(goal.Z - ball.Z) < 1e-4f, $"{goal}");
        BallManager.enterState("BIRDS_EYE");

        // Quarter-second frames: each covers t = 0, 1/4, 2/4, 3/4 of what is left.
        var expected = rig.View.Position;
        // The gaps left multiply: 1 x 3/4 x 1/2 x 1/4 = 3/32, so the rise ends about 9% short of
        // the goal and is not snapped onto it.
        for (int frame = 0; frame < 4; frame++)
        {
            expected = Vector3.Lerp(expected, goal, frame / 4f);
            rig.Host.Step(1, 0.25f);
            Assert.True(Vector3.Distance(expected, rig.View.Position) < 1e-3f, $"frame {frame}: {rig.View.Position}, expected {expected}");
        }
        Assert.True(rig.BirdsEye.isNotAiming());
        // Above the ball (alone, it is the whole course), looking almost straight down.
        Assert.True(Vector3.Distance(-Vector3.UnitY, rig.View.Forward) < 0.2f, $"{rig.View.Forward}");

        // Once its second is over the rise no longer moves the view, even though the mode has not
        // changed.
        rig.Host.Step(4, 0.25f);
        Assert.True(Vector3.Distance(expected, rig.View.Position) < 1e-3f);

        // Entering the same mode again must start a fresh rise. Its two frames use t = 0 and t =
        // 1/4, so only the second one moves the view, by a quarter of the way.
        BallManager.enterState("BIRDS_EYE");
        Assert.False(rig.BirdsEye.isNotAiming());
        rig.View.Position = new Vector3(0f, 5f, -5f);
        rig.Host.Step(2, 0.25f);
        Assert.Equal(Vector3.Lerp(new Vector3(0f, 5f, -5f), goal, 0.25f), rig.View.Position);
    }
}
