/*
 * Checks that ads stay off by either route, the `--no-ads` switch or a stored K_NO_ADS of 1, and
 * that other stored values leave them on. Each test builds an AdsRig, whose constructor already
 * runs the controller's first frame, then judges by the rig's log and by the loads its scripted
 * policy recorded.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.ads;

public class AdsOffTests
{
    private static readonly string[] Operations = ["ShowSimpleAd", "ShowBanner", "HideBanner", "ChangeBannerPosi", "ShowInterstitialAd", "ShowRewardedVideo", "CreateAndLoadRewardedAd"];

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void With_ads_off_nothing_loads_and_each_operation_only_logs_one_line(bool bySwitch, int setting)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(AdsCallingScript.K_NO_ADS, setting);
        // The switch case stores 0, so each row turns ads off by one route alone.
        var commandLine = bySwitch ? CommandLine.Parse(["--no-ads"]) : CommandLine.Empty;
        using var rig = new AdsRig(a => { a.useRwrdVideo = true; a.TestAD = true; }, commandLine, settings);
        Assert.Single(rig.Log.Lines, l => l == "Ads are off: no ad will be loaded or shown");
        Assert.False(rig.Network.IsInitialized);

        foreach (var operation in Operations)
        {
            // Counting first lets Skip isolate this operation's output, so an extra line fails as
            // surely as a missing one.
            int before = rig.Log.Lines.Count();
            Assert.True(AdsCall.call(rig.Ads, operation));
            Assert.Equal(["Ads are off: " + operation + " does nothing"], rig.Log.Lines.Skip(before));
        }
        rig.Host.Step(30);
        Assert.Empty(rig.Policy.Loads);
        Assert.False(rig.Network.IsFullWindowAdUp);
        Assert.False(rig.Ads.Banner_onDown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Ads_stay_on_unless_the_setting_holds_exactly_1(int setting)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(AdsCallingScript.K_NO_ADS, setting);
        using var rig = new AdsRig(settings: settings);
        rig.Ads.ShowBanner();
        Assert.Single(rig.Policy.Loads);
    }
}
