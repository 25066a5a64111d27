using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Tests.hole;

namespace MiniGolf.Tests.cameras;

/// <summary>
/// The aim camera on the small test hole: the ball on the tee faces the cup (+z), so the camera's pose
/// behind it is the ball + (4, 4, 0), looking at the ball + (-2, 2, 0), and the line from the ball
/// through the camera runs along (1, 1, 0).
/// </summary>
public class AimCameraTests
{
    private static readonly Vector3 Line = Vector3.Normalize(new Vector3(1f, 1f, 0f));
    private static readonly Color Paint = new(0.8f, 0.2f, 0.1f);

    [Fact]
    public void Glide_runs_from_the_starting_pose_with_t_taken_before_the_clock_and_ends_when_the_deltas_sum_to_one_second()
    {
        using var hole = new TestHole();
        hole.Host.Step();
        var camera = Camera.MainOf(hole.World)!.Transform;
        var start = new Vector3(-10f, 20f, -30f);
        camera.Position = start;
        camera.Rotation = Quaternion.Identity;
        GameManager.enterState("PLAY");
        Assert.True(hole.AimCamera.m_on);

        // Quarter-second frames: the glide frames have t = 0, 1/4, 2/4, 3/4; the fourth brings the
        // clock to 1 s and ends the glide.
        for (int frame = 0; frame < 4; frame++)
        {
            Assert.False(hole.AimCamera.isNotAiming());
            hole.Host.Step(1, 0.25f);
            var goal = hole.Ball.getPos() + new Vector3(4f, 4f, 0f);
            var expected = Vector3.Lerp(start, goal, frame / 4f);
            Assert.True(Vector3.Distance(expected, camera.Position) < 1e-4f, $"glide frame {frame}: {camera.Position}, expected {expected}");
        }
        Assert.Equal(1f, hole.AimCamera.m_time);
        Assert.True(hole.AimCamera.isNotAiming());

        // The first follow frame snaps onto the pose the glide approached.
        hole.Host.Step(1, 0.25f);
        var ball = hole.Ball.getPos();
        Assert.True(Vector3.Distance(ball + new Vector3(4f, 4f, 0f), camera.Position) < 1e-4f);
        var towardsLook = Vector3.Normalize(new Vector3(-6f, -2f, 0f));
        Assert.True(Vector3.Distance(towardsLook, camera.Forward) < 1e-4f);
    }

    [Fact]
    public void Glide_stands_still_at_time_scale_zero()
    {
        using var hole = new TestHole();
        hole.Host.Step();
        GameManager.enterState("PLAY");
        hole.Host.Step(10);
        Time.TimeScale = 0f;
        // This frame still shows the pose for the time reached: t is read before the clock moves.
        hole.Host.Step();
        var camera = Camera.MainOf(hole.World)!.Transform;
        float time = hole.AimCamera.m_time;
        var position = camera.Position;

        hole.Host.Step(100);

        Assert.Equal(time, hole.AimCamera.m_time);
        Assert.Equal(position, camera.Position);
        Assert.False(hole.AimCamera.isNotAiming());
    }

    [Fact]
    public void Ball_takes_aiming_input_only_once_the_glide_has_run_its_time()
    {
        using var hole = new TestHole();
        hole.Host.Step();
        GameManager.enterState("PLAY");
        var heading = hole.Ball.Transform.Forward;

        // The fire control held and the mouse moving through the first three quarter-second frames.
        hole.Input.PressMouse(0);
        for (int frame = 0; frame < 3; frame++)
        {
            hole.Input.MoveMouse(30f, 0f);
            hole.Host.Step(1, 0.25f);
            Assert.False(hole.Ball.m_fireStart);
            Assert.Equal(0f, Vector3.Distance(heading, hole.Ball.Transform.Forward), 5);
        }

        // The fourth frame's glide step ends the glide, and the ball's aiming of that same frame runs.
        hole.Input.MoveMouse(30f, 0f);
        hole.Host.Step(1, 0.25f);
        Assert.True(hole.Ball.m_fireStart);
        Assert.NotEqual(0f, Vector3.Distance(heading, hole.Ball.Transform.Forward), 3);
    }

    [Fact]
    public void Object_between_ball_and_camera_is_see_through_while_aiming_and_keeps_its_alpha_after_its_shader_comes_back()
    {
        var shared = new Material("Paint", Shader.Diffuse, Paint);
        MeshRenderer? post = null, twin = null;
        using var hole = new TestHole(extra: w =>
        {
            post = Thing(w, "Post", TestHole.Tee + Line * 2f, shared);
            // Shares the post's material but stands off the line.
            twin = Thing(w, "Twin", TestHole.Tee + new Vector3(-3f, 2f, 0f), shared);
        });
        hole.StartPlaying();
        Assert.Equal(Shader.Diffuse, post!.SharedMaterial.Shader);

        hole.Host.Step(3);
        Assert.Equal("Transparent/Diffuse", post.SharedMaterial.Shader.Name);
        Assert.Equal(Paint with { A = 0.3f }, post.SharedMaterial.Color);
        // Only the post's own copy of the material changed.
        Assert.Same(shared, twin!.SharedMaterial);
        Assert.Equal(Shader.Diffuse, shared.Shader);
        Assert.Equal(Paint, shared.Color);

        hole.Shoot(1);
        Assert.Equal(BallMode.ACTION, hole.Ball.getMode());
        hole.Host.Step();
        Assert.Equal(Shader.Diffuse, post.SharedMaterial.Shader);
        Assert.Equal(Paint with { A = 0.3f }, post.SharedMaterial.Color);
        Assert.Empty(hole.AimCamera.m_renderers);
    }

    [Fact]
    public void Object_first_seen_in_the_last_aiming_frame_stays_see_through_until_the_next_aim_ends()
    {
        // On the line from the ball through the camera once the ball has turned a quarter right.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var turnedLine = Vector3.Normalize(Vector3.Transform(new Vector3(4f, 4f, 0f), turned));
        MeshRenderer? post = null, late = null;
        using var hole = new TestHole(extra: w =>
        {
            post = Thing(w, "Post", TestHole.Tee + Line * 2f, new Material("Paint", Shader.Diffuse, Paint));
            late = Thing(w, "Late", TestHole.Tee + turnedLine * 3f, new Material("Paint", Shader.Diffuse, Paint));
        });
        hole.StartPlaying();
        hole.Host.Step(3);
        Assert.True(post!.SharedMaterial.Shader.IsTransparent);
        Assert.False(late!.SharedMaterial.Shader.IsTransparent);

        // The last aiming frame: the camera follows the turned ball and its line crosses "Late".
        hole.Ball.Transform.Rotation = turned;
        hole.Host.Step();
        Assert.True(late.SharedMaterial.Shader.IsTransparent);

        BallManager.enterState("ACTION");
        hole.Host.Step(20);
        Assert.False(post.SharedMaterial.Shader.IsTransparent);
        Assert.True(late.SharedMaterial.Shader.IsTransparent);

        // Through the whole next aim, facing the cup again, and restored only after it.
        BallManager.enterState("AIM");
        Assert.True(hole.Host.StepUntil(hole.AimCamera.isNotAiming, 100));
        hole.Host.Step(3);
        Assert.True(post.SharedMaterial.Shader.IsTransparent);
        Assert.True(late.SharedMaterial.Shader.IsTransparent);
        BallManager.enterState("ACTION");
        hole.Host.Step();
        Assert.False(post.SharedMaterial.Shader.IsTransparent);
        Assert.False(late.SharedMaterial.Shader.IsTransparent);
    }

    [Theory]
    [InlineData(1999f, true)]
    [InlineData(2001f, false)]
    public void See_through_ray_reaches_2000_units_from_the_ball_past_the_camera(float distance, bool seeThrough)
    {
        const float radius = 0.5f;
        MeshRenderer? far = null;
        using var hole = new TestHole(extra: w =>
        {
            far = Thing(w, "Far", TestHole.Tee + Line * (distance + radius), new Material("Paint", Shader.Diffuse, Paint), radius);
        });
        hole.StartPlaying();
        hole.Host.Step(2);
        Assert.Equal(seeThrough, far!.SharedMaterial.Shader.IsTransparent);
    }

    [Fact]
    public void Ball_itself_is_never_made_see_through()
    {
        using var hole = new TestHole(beforeBallScript: ball =>
            ball.AddComponent<MeshRenderer>().Material = new Material("Ball", Shader.Diffuse, Color.White));
        hole.StartPlaying();
        hole.Host.Step(3);
        var renderer = hole.Ball.GetComponent<MeshRenderer>()!;
        Assert.Equal(Shader.Diffuse, renderer.SharedMaterial.Shader);
        Assert.Equal(Color.White, renderer.SharedMaterial.Color);
    }

    private static MeshRenderer Thing(World w, string name, Vector3 position, Material material, float radius = 0.25f)
    {
        var o = w.CreateObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
