/*
 * Checks how screen size becomes a scalar and a font suffix, and which platforms count as mobile,
 * with a host built for each case to supply the size or platform.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.core;

public class ScreenAndPlatformTests
{
    [Theory]
    [InlineData(480, 320, 0.5f, 0.5f, "_smaller")]
    [InlineData(481, 320, 1f, 1f, "")]
    [InlineData(800, 480, 1f, 1f, "")]
    [InlineData(960, 640, 1f, 1f, "")]
    [InlineData(1919, 1280, 1919f / 960f, 2f, "")]
    [InlineData(1920, 1280, 2f, 2f, "_bigger")]
    [InlineData(1920, 1080, 2f, 1.6875f, "_bigger")]
    public void The_screen_scalar_and_font_variant_follow_the_screen_width(int width, int height, float x, float y, string postFix)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var scalar = Constants.getScreenScalar();
        Assert.Equal(new Vector2(x, y), scalar);
        Assert.Equal(postFix, Misc.getPostFix(scalar));
    }

    [Theory]
    [InlineData(0.5f, "_smaller")]
    [InlineData(0.51f, "")]
    [InlineData(1.99f, "")]
    [InlineData(2f, "_bigger")]
    [InlineData(3.5f, "_bigger")]
    public void The_font_variant_depends_only_on_the_scalars_x(float x, string postFix)
    {
        // A y of 7 would give "_bigger" in every row if it counted.
        Assert.Equal(postFix, Misc.getPostFix(new Vector2(x, 7f)));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false)]
    [InlineData(RuntimePlatform.Phone, true)]
    public void Only_phones_count_as_mobile(RuntimePlatform platform, bool mobile)
    {
        using var host = new HeadlessHost(new WorldOptions { Platform = platform });
        Assert.Equal(mobile, Misc.isMobilePlatform());
        Assert.Equal(mobile, Misc2.isMobilePlatform());
    }
}
