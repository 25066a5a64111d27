/*
 * Checks two things that adapt the game to what must fit on the screen: the heading font chosen
 * for the screen size, and the centre and offset of the start camera's orbit. The font test lets
 * FontResizer run for one frame and reads the font back, while the orbit test calls orbitAround
 * directly on an InitCamera.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.controls;

public class HeadingFontTests
{
    [Theory]
    [InlineData(1920, 1080, "GolfHeading_bigger", 84)]
    [InlineData(960, 640, "GolfHeading", 48)]
    [InlineData(480, 320, "GolfHeading_smaller", 28)]
    public void Screen_headings_grow_and_shrink_with_the_screen(int width, int height, string font, int size)
    {
        using var host = new HeadlessHost(width: width, height: height);
        GuiText heading = null!;
        host.Build(world =>
        {
            // Registering comes first, because the Font.Find below looks the heading font up by
            // its resource path.
            GameFonts.register(world);
            heading = world.CreateObject("Paused").AddComponent<GuiText>();
            heading.Font = Font.Find(Font.ResourceFolder + GameFonts.HEADING);
            world.CreateObject("Fitting").AddComponent<FontResizer>();
        });
        host.Step();
        Assert.Equal(font, heading.Font!.Name);
        Assert.Equal(size, heading.Font.Size);
    }

    [Fact]
    public void The_whole_hole_orbit_circles_the_middle_of_ball_and_cup_far_enough_to_see_both()
    {
        using var host = new HeadlessHost(width: 960, height: 640);
        InitCamera init = null!;
        host.Build(world =>
        {
            var cup = world.CreateObject("Cup");
            cup.Tag = "Hole";
            cup.Transform.Position = new Vector3(0f, 0f, 40f);
            init = world.CreateObject("Main Camera").AddComponent<InitCamera>();
            init.cameraOffset = new Vector3(9f, 10f, 9f);
        });
        host.Step();

        // Without showWholeHole the given ball position and the plain offset come back unchanged.
        Assert.Equal((Vector3.Zero, init.cameraOffset), init.orbitAround(Vector3.Zero));

        init.showWholeHole = true;
        var (centre, offset) = init.orbitAround(Vector3.Zero);
        // Halfway between the ball at z 0 and the cup at z 40 is z 20.
        Assert.Equal(new Vector3(0f, 0f, 20f), centre);
        Assert.True(Vector3.Distance(Vector3.Normalize(offset), Vector3.Normalize(init.cameraOffset)) < 1e-5f);
        // The offset keeps its direction and only grows in length: half the distance, 20, plus the
        // margin, times the fit factor, is the least that shows both ends.
        Assert.True(offset.Length() >= (20f + init.holeMargin) * init.holeFit - 1e-3f, $"{offset.Length()}");
    }
}
