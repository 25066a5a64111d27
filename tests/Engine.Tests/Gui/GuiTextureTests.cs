/*
 * Checks how a GUI texture turns its transform and pixel inset into a screen rectangle, and which
 * points count as hits. Both tests build one element inside a headless host and query it directly,
 * without stepping a frame. Screen rectangles and hit points are measured from the bottom-left,
 * GUI rectangles from the top.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.GuiLogic;

public sealed class GuiTextureTests
{
    [Theory]
    // a picture centred at (0.5, 0.25) of a 960 x 640 screen, 0.2 x 0.1 of it: x 384..576, y 128..192 from the bottom
    [InlineData(480, 160, true)]
    [InlineData(384, 128, true)]    // bottom-left corner is inside
    [InlineData(575.9f, 191.9f, true)]
    [InlineData(576, 160, false)]   // right edge is not
    [InlineData(480, 192, false)]   // top edge is not
    [InlineData(383, 160, false)]
    [InlineData(480, 640 - 160, false)] // the same point measured from the top misses
    public void Hit_test_uses_screen_fractions_from_the_bottom_left(float x, float y, bool hit)
    {
        using var host = new HeadlessHost();
        GuiTexture element = null!;
        host.Build(w =>
        {
            var o = w.CreateObject("picture");
            o.Transform.Position = new Vector3(0.5f, 0.25f, 0);
            o.Transform.LocalScale = new Vector3(0.2f, 0.1f, 1);
            element = o.AddComponent<GuiTexture>();
        });
        Assert.Equal(hit, element.HitTest(new Vector2(x, y)));
    }

    [Fact]
    public void Pixel_inset_moves_and_grows_the_rectangle_and_the_gui_rectangle_is_measured_from_the_top()
    {
        using var host = new HeadlessHost();
        GuiTexture element = null!;
        host.Build(w =>
        {
            var o = w.CreateObject("thumb");
            o.Transform.Position = new Vector3(0.25f, 0.5f, 0);
            // With no scale only the inset gives the size. The anchor is (0.25 x 960, 0.5 x 640) =
            // (240, 320), and the inset of -50 moves the corner to (190, 270).
            o.Transform.LocalScale = new Vector3(0, 0, 1);
            element = o.AddComponent<GuiTexture>();
            element.PixelInset = new Rect(-50, -50, 100, 100);
        });
        Assert.Equal(new Rect(190, 270, 100, 100), element.GetScreenRect());
        // The top edge is 270 + 100 = 370 from the bottom, hence 640 - 370 from the top.
        Assert.Equal(new Rect(190, 640 - 370, 100, 100), element.GetGuiRect());
        Assert.True(element.HitTest(new Vector2(240, 320)));

        // The same point was a hit just before, so the miss comes from the inactive object alone.
        element.SceneObject.SetActive(false);
        Assert.False(element.HitTest(new Vector2(240, 320)));
    }
}
