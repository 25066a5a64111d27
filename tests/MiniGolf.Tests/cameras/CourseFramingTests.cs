/*
 * Checks camera framing by projecting known course points to the screen and comparing pixels. The
 * two aim tests use a CameraRig, add a cup and perhaps a wall, enter the AIM state and wait for
 * the glide to end before reading the pose. The bird's-eye test builds its own host at a chosen
 * screen size and asks the camera for a pose directly. Screen Y runs upwards from the bottom edge,
 * so a negative Y means below the picture.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.cameras;

/// <summary>The cameras keep the course in view: the aim view stays on the ball's side of a wall, the bird's-eye view fits the course.</summary>
public class CourseFramingTests
{
    private static void Cup(World w, Vector3 at)
    {
        var cup = w.CreateObject("Cup");
        cup.Tag = "Hole";
        cup.Transform.Position = at;
    }

    /// <summary>
    /// Collider and mesh get the same size around the same centre, so what blocks a ray matches
    /// what is drawn.
    /// </summary>
    private static SceneObject Wall(World w, Vector3 centre, Vector3 size)
    {
        var o = w.CreateObject("Wall");
        o.Layer = Layers.Wall;
        o.Transform.Position = centre;
        o.AddComponent<BoxCollider>().Size = size;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = MeshBuilder.Box(size);
        return o;
    }

    [Fact]
    public void The_aim_view_over_a_wall_close_behind_the_ball_rises_till_the_wall_is_below_the_view_and_the_ball_in_it()
    {
        var ball = new Vector3(0f, 0.2f, 0f);
        using var rig = new CameraRig(ball);
        rig.Host.Build(w =>
        {
            Cup(w, new Vector3(0f, 0f, 20f));
            // a wall a unit behind the ball, across the way back to where the camera would stand
            Wall(w, new Vector3(0f, 0.25f, -1.2f), new Vector3(8f, 1f, 0.3f));
        });
        // From the ball this offset puts the camera at (0, 2.7, -5). The straight line there has
        // height 0.2 + 2.5 * 1.05 / 5 = 0.725 at the wall's near face, just under its top at 0.75,
        // so the wall is in the way.
        rig.Aim.cameraOffset = new Vector3(0f, 2.5f, -5f);
        rig.Aim.targetOffset = new Vector3(0f, 0.5f, 3f);
        BallManager.enterState("AIM");
        // The pose is final only once the glide is over; 200 frames are over three seconds,
        // against a glide of one. The two further steps let the follow pose settle.
        Assert.True(rig.Host.StepUntil(rig.Aim.isNotAiming, 200));
        rig.Host.Step(2);

        var eye = rig.View.Position;
        Assert.True(eye.Z > -5f, $"the camera at {eye} did not come in");
        // the wall's top edge is below the bottom of the picture, the ball above it, the far course too
        Assert.True(rig.Camera.WorldToScreenPoint(new Vector3(0f, 0.85f, -1.05f)).Y < 0f, $"the wall top shows at {rig.Camera.WorldToScreenPoint(new Vector3(0f, 0.85f, -1.05f))}, camera at {eye} looking {rig.View.Forward}");
        // The ball must sit in the lower half of the picture and the cup in the upper half, so
        // rising over the wall may not tip either out of view.
        Assert.InRange(rig.Camera.WorldToScreenPoint(ball).Y, 1f, rig.Camera.PixelHeight * 0.5f);
        Assert.InRange(rig.Camera.WorldToScreenPoint(new Vector3(0f, 0f, 20f)).Y, rig.Camera.PixelHeight * 0.5f, rig.Camera.PixelHeight);
    }

    [Fact]
    public void The_aim_view_without_a_wall_behind_keeps_its_pose()
    {
        var ball = new Vector3(0f, 0.2f, 0f);
        using var rig = new CameraRig(ball);
        rig.Host.Build(w =>
        {
            Cup(w, new Vector3(0f, 0f, 20f));
        });
        rig.Aim.cameraOffset = new Vector3(0f, 2.5f, -5f);
        BallManager.enterState("AIM");
        Assert.True(rig.Host.StepUntil(rig.Aim.isNotAiming, 200));
        rig.Host.Step(2);
        // The cup lies straight along +Z, so the ball's heading adds no turn and the offset
        // applies as written.
        Assert.True(Vector3.Distance(ball + new Vector3(0f, 2.5f, -5f), rig.View.Position) < 1e-3f, $"{rig.View.Position}");
    }

    [Theory]
    [InlineData(960, 640)]
    [InlineData(400, 640)]
    public void The_birds_eye_view_fits_every_wall_of_the_course(int width, int height)
    {
        var ball = new Vector3(2f, 0.2f, 2f);
        // Made here because CameraRig takes no screen size, and the fit has to hold for both a
        // wide and a tall window.
        using var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() }, width, height);
        Camera camera = null!;
        BirdsEyeCamera birds = null!;
        host.Build(w =>
        {
            var c = w.CreateObject("Main Camera");
            c.Tag = Camera.MainCameraTag;
            camera = c.AddComponent<Camera>();
            birds = c.AddComponent<BirdsEyeCamera>();
            // a long course: walls round 40 by 10 units
            Wall(w, new Vector3(5f, 0.25f, 0f), new Vector3(10f, 1f, 0.3f));
            Wall(w, new Vector3(5f, 0.25f, 40f), new Vector3(10f, 1f, 0.3f));
            Wall(w, new Vector3(0f, 0.25f, 20f), new Vector3(0.3f, 1f, 40f));
            Wall(w, new Vector3(10f, 0.25f, 20f), new Vector3(0.3f, 1f, 40f));
        });
        host.Step();
        // The pose is computed from a plain position and applied by hand, so the test needs
        // neither a ball object nor a change of game state.
        var (position, look, up) = birds.pose(ball, camera);
        camera.Transform.Position = position;
        camera.Transform.LookAt(look, up);
        // These are the points where the walls' centre lines meet, at the walls' top height of
        // 0.25 + 0.5 = 0.75.
        foreach (var corner in new[] { new Vector3(0f, 0.75f, 0f), new Vector3(10f, 0.75f, 0f), new Vector3(0f, 0.75f, 40f), new Vector3(10f, 0.75f, 40f) })
        {
            var p = camera.WorldToScreenPoint(corner);
            Assert.InRange(p.X, 0f, width);
            Assert.InRange(p.Y, 0f, height);
        }
        // and it is not far above: the course's long side takes most of the screen's long side
        var a = camera.WorldToScreenPoint(new Vector3(5f, 0.75f, 0f));
        var b = camera.WorldToScreenPoint(new Vector3(5f, 0.75f, 40f));
        // The limit is 0.51 of the longer screen side: about 490 pixels of 960, or 326 of 640.
        // Without it, a camera far too high would still pass the corner checks.
        Assert.True(Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) > 0.6f * Math.Max(width, height) * 0.85f, $"{a} {b}");
    }
}
