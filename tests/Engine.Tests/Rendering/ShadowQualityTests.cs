/*
 * Pins down how a shadow quality is read, chosen and turned into a map size. Shadows.Parse takes
 * words in either case or a number, and Shadows.Resolve weighs the command line against the stored
 * setting and the default. A bad word is refused while the command line is parsed, before Resolve
 * is reached.
 */
namespace MiniGolf.Engine.Tests.Rendering;

/// <summary>The shadow setting: named on the command line, kept in the settings store, low by default.</summary>
public class ShadowQualityTests
{
    [Theory]
    [InlineData("off", ShadowQuality.Off)]
    [InlineData("low", ShadowQuality.Low)]
    [InlineData("HIGH", ShadowQuality.High)]
    [InlineData("2", ShadowQuality.High)]
    public void A_quality_is_named_by_word_or_number(string text, ShadowQuality quality) => Assert.Equal(quality, Shadows.Parse(text));

    [Fact]
    public void The_command_line_wins_over_the_setting_and_the_setting_over_the_default()
    {
        var settings = new MemorySettingsStore();
        Assert.Equal(Shadows.Default, Shadows.Resolve(CommandLine.Empty, settings));
        settings.SetInt(Shadows.SettingKey, 2);
        Assert.Equal(ShadowQuality.High, Shadows.Resolve(CommandLine.Empty, settings));
        // The store still holds 2 here, so Off can only have come from the command line.
        Assert.Equal(ShadowQuality.Off, Shadows.Resolve(CommandLine.Parse(["--shadows", "off"]), settings));
        // 9 stands for no quality; a bad stored number falls back to the default instead of
        // throwing, unlike a bad word on the command line.
        settings.SetInt(Shadows.SettingKey, 9);
        Assert.Equal(Shadows.Default, Shadows.Resolve(CommandLine.Empty, settings));
    }

    [Fact]
    public void An_unknown_quality_on_the_command_line_is_refused()
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--shadows", "ultra"]));
        Assert.Contains("off, low or high", e.Message);
    }

    [Theory]
    [InlineData(ShadowQuality.Off, 0)]
    [InlineData(ShadowQuality.Low, 1024)]
    [InlineData(ShadowQuality.High, 2048)]
    public void The_map_grows_with_the_quality(ShadowQuality quality, int size) => Assert.Equal(size, Shadows.MapSize(quality));
}
