/*
 * Runs three following scripts in a headless world and checks where they place their objects.
 * SimpleCamera and ShadowFollow are tested with a ball tagged "Player", FollowPlayer with one
 * named "Player". Each test builds its objects through host.Build, steps some frames and then
 * reads the follower's transform. The host belongs to the test and is disposed with it, and
 * settings and log are kept in memory.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.cameras;

public class FollowCameraTests
{
    /// <summary>
    /// The shares fit five times the frame time, capped at 1: 5/60 = 1/12, 5 x 0.2 = 1, and 5 x
    /// 0.25 = 1.25 is cut to 1, so a slow frame lands on the goal instead of overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 12f)]
    [InlineData(0.2f, 1f)]
    [InlineData(0.25f, 1f)]
    public void Simple_camera_eases_towards_the_ball_plus_its_start_ignoring_a_zeroed_axis(float dt, float share)
    {
        using var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() });
        SimpleCamera follower = null!;
        SceneObject ball = null!;
        host.Build(w =>
        {
            ball = w.CreateObject("Ball");
            ball.Tag = "Player";
            ball.Transform.Position = new Vector3(3f, 0f, 5f);
            var o = w.CreateObject("Follower");
            o.Transform.Position = new Vector3(0f, 8f, -12f);
            follower = o.AddComponent<SimpleCamera>();
            follower.zeroYOffset = true;
        });

        // The first frame takes the start as the offset and eases once.
        host.Step(1, dt);
        var start = new Vector3(0f, 8f, -12f);
        // Goal is ball plus start with the ball's height taken as 0: (3, 0, 5) + (0, 8, -12) = (3,
        // 8, -7).
        var goal = new Vector3(3f, 8f, -7f);
        Assert.Equal(goal, follower.m_targetPos);
        Assert.True(Vector3.Distance(Vector3.Lerp(start, goal, share), follower.Transform.Position) < 1e-4f);

        // The ball's height never moves it.
        ball.Transform.Position = new Vector3(3f, 50f, 5f);
        // At 1/60 s a frame leaves 11/12 of the gap, so 400 frames shrink it far below the
        // tolerance, and any pull from the new height of 50 would show.
        host.Step(400, dt);
        Assert.True(Vector3.Distance(goal, follower.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Follow_player_copies_the_chosen_axes_and_heading_after_the_frame_and_zeroes_the_others()
    {
        using var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() });
        FollowPlayer follower = null!;
        SceneObject ball = null!;
        host.Build(w =>
        {
            ball = w.CreateObject("Player");
            ball.Transform.Position = new Vector3(3f, 2f, 5f);
            ball.Transform.Rotation = EulerMath.FromEuler(10f, 70f, 5f);
            var o = w.CreateObject("Arrow");
            o.Transform.Position = new Vector3(0f, 6f, 0f);
            o.Transform.Rotation = EulerMath.FromEuler(20f, 0f, 0f);
            follower = o.AddComponent<FollowPlayer>();
            follower.useYOffset = false;
            follower.useYaw = true;
        });
        host.Step();

        // Height ends at 0, neither the ball's 2 nor the arrow's own 6. Of the angles only the yaw
        // of 70 is taken over; the arrow keeps its pitch of 20.
        Assert.Equal(new Vector3(3f, 0f, 5f), follower.Transform.Position);
        var angles = follower.Transform.EulerAngles;
        Assert.Equal(20f, angles.X, 3);
        Assert.Equal(70f, angles.Y, 3);
        Assert.Equal(0f, angles.Z, 3);
    }

    [Fact]
    public void Shadow_caster_waits_for_a_ball_then_hangs_above_it_pointing_down_and_the_ball_casts_the_shadow()
    {
        using var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() });
        ShadowFollow shadow = null!;
        host.Build(w =>
        {
            var o = w.CreateObject("Shadow");
            o.Transform.Position = new Vector3(1f, 2f, 3f);
            shadow = o.AddComponent<ShadowFollow>();
        });
        // With no ball in the world the script must run without failing and leave its object
        // alone.
        host.Step(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), shadow.Transform.Position);

        // A ball made later, turned every which way, is picked up.
        MeshRenderer ballRenderer = null!;
        host.Build(w =>
        {
            var ball = w.CreateObject("Ball");
            ball.Tag = "Player";
            ball.Transform.Position = new Vector3(4f, 0.5f, -2f);
            ball.Transform.Rotation = EulerMath.FromEuler(30f, 120f, 45f);
            ballRenderer = ball.AddComponent<MeshRenderer>();
        });
        host.Step();

        // Height is the ball's 0.5 plus 10. The ball's own turn must not leak into the fixed pitch
        // of 88 degrees.
        Assert.Equal(new Vector3(4f, 10.5f, -2f), shadow.Transform.Position);
        var angles = shadow.Transform.EulerAngles;
        Assert.Equal(88f, angles.X, 3);
        Assert.Equal(0f, angles.Y, 3);
        Assert.Equal(0f, angles.Z, 3);
        Assert.True(ballRenderer.CastsBlobShadow);
    }
}
