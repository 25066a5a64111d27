using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Engine.Tests.Window;
using MiniGolf.WindowProbe;

namespace MiniGolf.Tests.cameras;

/// <summary>Opens the real window on the aiming hole in a child process and looks at its screenshot.</summary>
public sealed class AimCameraWindowTests
{
    private const int Width = 480, Height = 320;

    [SkippableFact]
    public void Aiming_shows_the_ball_from_behind_through_the_see_through_wall_with_its_shadow_the_post_s_sun_shadow_and_the_empty_power_bar_at_the_left()
    {
        var why = WindowProcess.WhyNoDisplay();
        Skip.If(why is not null, $"The window test needs a display: {why}.");

        var dir = Directory.CreateTempSubdirectory("minigolf-aim-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "aim.png");
            var (code, output) = WindowProcess.Run("MiniGolf.WindowProbe.dll",
                "--window", $"{Width}x{Height}", "--frames", "1200", "--screenshot", shot, "--data", dir.FullName);
            Assert.True(code == 0, $"The window probe exited with {code}:\n{output}");
            Assert.Contains("wall Transparent/Diffuse alpha 0.30", output);
            Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.Width, png.Height));

            var at = Expected();

            // From behind: the ball in the middle, the pin at the cup straight ahead of it, higher up.
            Assert.InRange(at.Ball.X, Width * 0.45f, Width * 0.55f);
            Assert.InRange(at.Pin.X, at.Ball.X - 5f, at.Ball.X + 5f);
            Assert.True(at.Pin.Y < at.Ball.Y - 20f);
            var pin = Pixel(png, at.Pin);
            Assert.True(pin is { R: > 180, G: > 160, B: < 90 }, $"The pin at {at.Pin} is {pin}, not yellow.");

            // The wall stands between the ball and the camera, yet the white ball shows through it (an
            // opaque red wall would leave hardly any green or blue there), and so does the floor.
            var ball = Pixel(png, at.Ball);
            Assert.True(ball is { G: > 90, B: > 90 }, $"The ball at {at.Ball} is {ball}: the wall hides it.");
            var wall = Pixel(png, at.WallOverFloor);
            var floor = Pixel(png, at.FloorBeyondWall);
            Assert.True(wall.G > 60, $"The wall over the floor at {at.WallOverFloor} is {wall}: not see-through.");
            Assert.True(wall.R > floor.R + 20, $"The wall at {at.WallOverFloor} ({wall}) is not tinted against the bare floor ({floor}).");

            // The ball's shadow: darker floor on the sun's side of the ball than on the other side.
            var shadow = Pixel(png, at.Shadow);
            var lit = Pixel(png, at.Unshadowed);
            Assert.True(shadow.G + 15 < lit.G, $"No ball shadow: {shadow} at {at.Shadow} against {lit} at {at.Unshadowed}.");

            // The post's shadow, read from the sun's shadow map: the floor behind the post along the light
            // is darker than the floor just in front of it, which is as bright as the open floor.
            var postShadow = Pixel(png, at.PostShadow);
            var besidePost = Pixel(png, at.BesidePost);
            Assert.True(postShadow.G + 25 < besidePost.G, $"No post shadow: {postShadow} at {at.PostShadow} against {besidePost} at {at.BesidePost}.");
            Assert.True(Math.Abs(besidePost.G - lit.G) <= 12, $"The floor beside the post ({besidePost} at {at.BesidePost}) is not lit like the open floor ({lit}).");

            // The power bar at the left edge, empty until a charge begins.
            AssertNear(png, new Vector2(0.0475f * Width, 0.375f * Height), AimHoleScene.EmptyBarColor, "the bar's upper part");
            AssertNear(png, new Vector2(0.0475f * Width, 0.625f * Height), AimHoleScene.EmptyBarColor, "the bar's lower part, before charging");
            AssertNear(png, new Vector2(0.0475f * Width, 0.15f * Height), Color.Black, "above the bar");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Where the parts of the hole should be, from the same hole run headless to the same settled aim.</summary>
    private static (Vector2 Ball, Vector2 Pin, Vector2 WallOverFloor, Vector2 FloorBeyondWall, Vector2 Shadow, Vector2 Unshadowed, Vector2 PostShadow, Vector2 BesidePost) Expected()
    {
        using var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() }, Width, Height);
        host.Build(AimHoleScene.Build);
        Assert.True(host.StepUntil(() => host.World.QuitRequested, 600), "The aim never settled headless.");
        var camera = Camera.MainOf(host.World)!;
        Vector2 ToPixel(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, Height - s.Y);
        }
        var tee = AimHoleScene.Tee;
        float front = AimHoleScene.WallPosition.Z - AimHoleScene.WallSize.Z / 2f;
        return (
            Ball: ToPixel(tee),
            Pin: ToPixel(AimHoleScene.CupPosition + new Vector3(0f, 1.5f, 0f)),
            WallOverFloor: ToPixel(new Vector3(1.5f, 1.2f, front)),
            FloorBeyondWall: ToPixel(new Vector3(1.5f, 0f, 8f)),
            Shadow: ToPixel(new Vector3(0.35f, 0f, 0.35f)),
            Unshadowed: ToPixel(new Vector3(-0.6f, 0f, 0.35f)),
            // the sun travels along (1, -1, 1): the post's middle shades the floor half a unit along +X and +Z
            PostShadow: ToPixel(AimHoleScene.PostPosition with { Y = 0f } + new Vector3(0.5f, 0f, 0.5f)),
            BesidePost: ToPixel(AimHoleScene.PostPosition with { Y = 0f } + new Vector3(0.5f, 0f, -0.5f)));
    }

    private static (byte R, byte G, byte B, byte A) Pixel(PngImage png, Vector2 at)
    {
        int x = (int)at.X, y = (int)at.Y;
        Assert.InRange(x, 0, png.Width - 1);
        Assert.InRange(y, 0, png.Height - 1);
        return png[x, y];
    }

    private static void AssertNear(PngImage png, Vector2 at, Color expected, string what)
    {
        var (r, g, b, _) = Pixel(png, at);
        var e = (expected.RByte, expected.GByte, expected.BByte);
        bool near = Math.Abs(r - e.RByte) <= 12 && Math.Abs(g - e.GByte) <= 12 && Math.Abs(b - e.BByte) <= 12;
        Assert.True(near, $"{what} at {at} is ({r}, {g}, {b}), expected about {e}.");
    }
}
