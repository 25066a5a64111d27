/*
 * Checks how text and backdrop are fitted to the screen size. A FontResizer in the scene swaps the
 * fonts of active texts for the variant that suits the screen and multiplies their pixel offsets,
 * while Plane_AutoSize scales its object to the camera's view. Both have done their work after one
 * frame, so the texts and the camera must be in the world before the step.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.controls;

public class ScreenFittingTests
{
    private static GuiText AddText(World world, string name, Font? font, Vector2 offset)
    {
        var text = world.CreateObject(name).AddComponent<GuiText>();
        text.Text = name;
        text.Font = font;
        text.PixelOffset = offset;
        return text;
    }

    /// <summary>
    /// Scales are the screen size over 960 x 640: 480 / 960 = 0.5, 1920 / 960 = 2 and 1080 / 640 =
    /// 1.6875. The middle row keeps 1 rather than 800 / 960, as a screen that takes the plain font
    /// leaves offsets alone.
    /// </summary>
    [Theory]
    [InlineData(480, 320, "_smaller", 0.5f, 0.5f)]
    [InlineData(800, 480, "", 1f, 1f)]
    [InlineData(1920, 1080, "_bigger", 2f, 1.6875f)]
    public void Text_takes_the_font_variant_and_offset_scale_of_the_screen(int width, int height, string suffix, float sx, float sy)
    {
        using var host = new HeadlessHost(width: width, height: height);
        GuiText main = null!, builtIn = null!, title = null!, unset = null!, hidden = null!;
        host.Build(world =>
        {
            var golf = GameFonts.main(world);
            main = AddText(world, "main", golf, new Vector2(10, 20));
            builtIn = AddText(world, "sans", Font.Find("Fonts/Sans"), new Vector2(-4, 8));
            // "Title" has no smaller or bigger variant.
            title = AddText(world, "title", Font.Find("Fonts/Title"), Vector2.Zero);
            // A text without a font is drawn with the built-in Sans, so its effective font must
            // follow the screen as well.
            unset = AddText(world, "default", null, Vector2.Zero);
            hidden = AddText(world, "hidden", golf, new Vector2(10, 20));
            // Switched off before the first frame, so the resizer passes it over and both font and
            // offset stay as set.
            hidden.SceneObject.SetActive(false);
            world.CreateObject("Fitting").AddComponent<FontResizer>();
        });
        host.Step();

        Assert.Equal(new Vector2(sx, sy), FontResizer.SCALAR);
        Assert.Equal("Golf" + suffix, main.Font!.Name);
        // The material has to change along with the font.
        Assert.Same(main.Font.Material, main.Material);
        Assert.Equal(new Vector2(10 * sx, 20 * sy), main.PixelOffset);
        Assert.Equal("Sans" + suffix, builtIn.Font!.Name);
        Assert.Equal(new Vector2(-4 * sx, 8 * sy), builtIn.PixelOffset);
        // Where no variant exists the font stays as it was.
        Assert.Equal("Title", title.Font!.Name);
        Assert.Equal("Sans" + suffix, unset.EffectiveFont.Name);
        Assert.Equal("Golf", hidden.Font!.Name);
        Assert.Equal(new Vector2(10, 20), hidden.PixelOffset);
    }

    [Fact]
    public void Two_resizers_scale_the_offsets_twice()
    {
        // Each resizer doubles the offset, since 1920 / 960 and 1280 / 640 are both 2, so (3, 5)
        // becomes (12, 20). The font changes once, because "Golf_bigger" has no bigger variant of
        // its own.
        using var host = new HeadlessHost(width: 1920, height: 1280);
        GuiText text = null!;
        host.Build(world =>
        {
            text = AddText(world, "score", GameFonts.main(world), new Vector2(3, 5));
            world.CreateObject("Fitting A").AddComponent<FontResizer>();
            world.CreateObject("Fitting B").AddComponent<FontResizer>();
        });
        host.Step();
        Assert.Equal(new Vector2(12, 20), text.PixelOffset);
        Assert.Equal("Golf_bigger", text.Font!.Name);
    }

    [Fact]
    public void The_backdrop_fills_the_orthographic_view()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        SceneObject backdrop = null!;
        host.Build(world =>
        {
            var camera = world.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            var c = camera.AddComponent<Camera>();
            c.Orthographic = true;
            c.OrthographicSize = 5f;
            backdrop = world.CreateObject("Backdrop");
            backdrop.AddComponent<Plane_AutoSize>();
        });
        host.Step();
        // At an orthographic size of 5 the depth scale is 1 and the width scale is the aspect
        // ratio, 1280 / 720 = 1.78. Y is not stretched.
        Assert.Equal(1280f / 720f, backdrop.Transform.LocalScale.X, 5);
        Assert.Equal(1f, backdrop.Transform.LocalScale.Y);
        Assert.Equal(1f, backdrop.Transform.LocalScale.Z, 5);
    }
}
