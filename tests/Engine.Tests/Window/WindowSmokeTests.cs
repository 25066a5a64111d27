using System.Numerics;
using MiniGolf.Engine.WindowProbe;

namespace MiniGolf.Engine.Tests.Window;

/// <summary>Opens the real window on the probe scene in a child process and looks at its screenshot.</summary>
public sealed class WindowSmokeTests
{
    private const int Width = 320, Height = 240;

    [SkippableFact]
    public void Window_draws_lit_box_blended_glass_text_and_gui_into_the_screenshot()
    {
        var why = WindowProcess.WhyNoDisplay();
        Skip.If(why is not null, $"The window test needs a display: {why}.");

        var dir = Directory.CreateTempSubdirectory("minigolf-window-");
        try
        {
            var shot = Path.Combine(dir.FullName, "nested", "probe.png");
            var (code, output) = WindowProcess.RunProbe("--window", $"{Width}x{Height}", "--frames", "5", "--screenshot", shot);
            Assert.True(code == 0, $"The window probe exited with {code}:\n{output}");
            Assert.True(File.Exists(shot), $"No screenshot at {shot}:\n{output}");
            var png = PngImage.Read(shot);
            Assert.Equal((Width, Height), (png.Width, png.Height));

            var where = Expected();
            // the opaque box, lit head-on with no ambient: its own colour
            AssertNear(png, where.Opaque, ProbeScene.OpaqueColor, "opaque box");
            // the glass over black, and over the box: half of each, so neither colour alone
            var glass = ProbeScene.GlassColor;
            AssertNear(png, where.GlassOverBlack, Color.Black * 0.5f + glass * 0.5f, "glass over the background");
            AssertNear(png, where.GlassOverBox, ProbeScene.OpaqueColor * 0.5f + glass * 0.5f, "glass over the box");
            AssertNear(png, where.Background, Color.Black, "background");
            AssertNear(png, where.Bar, ProbeScene.BarColor, "immediate-mode bar");
            AssertNear(png, where.Element, ProbeScene.ElementColor, "GUI texture element");
            // the window leaves out the scene under an opaque panel's middle, but not under its see-through rim
            AssertNear(png, where.PanelMiddle, ProbeScene.PanelColor, "opaque middle of the panel");
            AssertNear(png, where.PanelRim, ProbeScene.OpaqueColor, "box under the panel's see-through rim");

            // the title: white letters on black in the band it was put in
            int bright = 0;
            for (int y = 2; y < 50; y++)
                for (int x = Width / 4; x < Width * 3 / 4; x++)
                    if (png[x, y] is { R: > 200, G: > 200, B: > 200 }) bright++;
            Assert.True(bright > 40, $"The title text left only {bright} white pixels in its band.");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Where the probe scene's parts are, from the same scene built headless and the engine's camera maths.</summary>
    private static (Vector2 Opaque, Vector2 GlassOverBox, Vector2 GlassOverBlack, Vector2 Background, Vector2 Bar, Vector2 Element,
        Vector2 PanelMiddle, Vector2 PanelRim) Expected()
    {
        using var host = new HeadlessHost(width: Width, height: Height);
        host.Build(ProbeScene.Build);
        var camera = Camera.Main!;
        Vector2 Pixel(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, Height - s.Y);
        }
        var g = ProbeScene.GlassBoxPosition;
        var o = ProbeScene.OpaqueBoxPosition;
        var bar = ProbeScene.BarRect;
        var panel = ProbeScene.PanelPlace;
        float panelLeft = (panel.X - panel.Z / 2) * Width, panelY = (1 - panel.Y) * Height;
        // halfway across the rim, which is the picture's outer eighth
        float rimInset = ProbeScene.PanelRimTexels / 64f * panel.Z * Width / 2;
        return (
            Opaque: Pixel(o + new Vector3(0.6f, -0.3f, -1f)),
            GlassOverBox: Pixel(g + new Vector3(0.3f, -0.3f, -0.1f)),
            GlassOverBlack: Pixel(g + new Vector3(-0.45f, -0.45f, -0.1f)),
            Background: new Vector2(Width * 0.5f, Height * 0.95f),
            Bar: new Vector2((bar.X + bar.Z / 2) * Width, (bar.Y + bar.W / 2) * Height),
            Element: new Vector2(0.9f * Width, Height - 0.1f * Height),
            PanelMiddle: new Vector2(panel.X * Width, panelY),
            PanelRim: new Vector2(panelLeft + rimInset, panelY));
    }

    private static void AssertNear(PngImage png, Vector2 at, Color expected, string what)
    {
        int x = (int)at.X, y = (int)at.Y;
        Assert.InRange(x, 0, png.Width - 1);
        Assert.InRange(y, 0, png.Height - 1);
        var (r, g, b, _) = png[x, y];
        var e = (expected.RByte, expected.GByte, expected.BByte);
        bool near = Math.Abs(r - e.RByte) <= 12 && Math.Abs(g - e.GByte) <= 12 && Math.Abs(b - e.BByte) <= 12;
        Assert.True(near, $"{what} at ({x}, {y}) is ({r}, {g}, {b}), expected about {e}.");
    }

    [SkippableFact]
    public void A_scene_loaded_again_and_again_holds_only_its_own_meshes_and_textures_on_the_gpu()
    {
        var why = WindowProcess.WhyNoDisplay();
        Skip.If(why is not null, $"The window test needs a display: {why}.");

        var (code, output) = WindowProcess.RunProbe("--window", "160x120", "--reload", "8");

        Assert.True(code == 0, $"The window probe exited with {code}:\n{output}");
        var held = output.Split('\n').Where(l => l.StartsWith("held ", StringComparison.Ordinal)).Select(l => l.Trim()).ToList();
        Assert.Equal(9, held.Count);
        // each load makes two box meshes and three textures of its own: the old scene's go as it unloads
        Assert.All(held, h => Assert.Equal(held[0], h));
        Assert.Equal("held 2 3", held[0]);
    }
}
