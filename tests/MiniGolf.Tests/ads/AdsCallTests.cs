/*
 * Checks how an AdsCall in a scene reaches the ad controller by operation name, either on a button
 * command or, when no command is set, at the first frame. The tests with an AdsRig call or press,
 * step the host, then judge by the log, the recorded loads and the network's ads on screen; the
 * last one runs the game's own scene list instead. Button presses go through the static
 * BaseGameManager, so these tests must not run at the same time as others that use it.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.ads;

public class AdsCallTests
{
    /// <summary>
    /// The part shared by the warning of a direct call and the one logged at scene start; the
    /// latter is also matched with the quoted name before it.
    /// </summary>
    private const string REFUSED = "is not an ad operation scene data may call";

    [Theory]
    [InlineData("HandleInterstitialLoaded")] // public, but a callback
    [InlineData("ShowRewardedAd")]           // public, but does nothing
    [InlineData("RequestBanner")]            // private
    [InlineData("ToString")]
    [InlineData("NoSuchOperation")]
    [InlineData("")]
    public void An_operation_the_controller_does_not_mark_callable_is_refused(string name)
    {
        using var rig = new AdsRig();
        Assert.False(AdsCall.call(rig.Ads, name));
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains(REFUSED, StringComparison.Ordinal));
        // A refused call must not start anything later either, so ten frames pass before the loads
        // are checked. A rig with default settings loads nothing by itself, so an entry here could
        // come only from the call.
        rig.Host.Step(10);
        Assert.Empty(rig.Policy.Loads);
    }

    [Fact]
    public void A_refused_name_in_scene_data_is_logged_when_the_scene_starts_and_its_command_does_nothing()
    {
        // HandleAdLoaded logs a line of its own when it runs, so the absence of that line after
        // the press proves it was not called.
        using var rig = new AdsRig(alsoBuild: w => w.CreateObject("Controls").AddComponent(new AdsCall { command = "ads", operation = "HandleAdLoaded" }));
        rig.Host.Step();
        Assert.Single(rig.Log.Lines, l => l.Contains("\"HandleAdLoaded\" " + REFUSED, StringComparison.Ordinal));
        BaseGameManager.buttonPress("ads");
        Assert.DoesNotContain("HandleAdLoaded event received", rig.Log.Lines);
    }

    [Fact]
    public void A_banner_toggle_alternates_between_its_two_operations_on_its_command_only()
    {
        using var rig = new AdsRig(alsoBuild: w => w.CreateObject("Controls").AddComponent(
            new AdsCall { command = "AdsBanner", operation = "ShowBanner", secondOperation = "HideBanner" }));
        rig.Host.Step();
        // Another command comes first: a component that ignored the id would already have made a
        // banner here.
        BaseGameManager.buttonPress("start");
        Assert.Null(rig.Ads.currentBanner);

        // Press one shows, press two hides and press three shows again. Showing needs frames for
        // the load, while hiding destroys the banner at once, so no step follows the second press.
        BaseGameManager.buttonPress("AdsBanner");
        rig.Host.Step(5);
        var banner = Assert.Single(rig.Network.VisibleBanners);
        BaseGameManager.buttonPress("AdsBanner");
        Assert.True(banner.IsDestroyed);
        Assert.Empty(rig.Network.VisibleBanners);
        BaseGameManager.buttonPress("AdsBanner");
        rig.Host.Step(5);
        Assert.Single(rig.Network.VisibleBanners);
    }

    [Fact]
    public void Without_a_command_the_operation_is_called_once_at_the_first_frame_as_the_transition_scene_asks_for_its_interstitial()
    {
        using var rig = new AdsRig(alsoBuild: w => w.CreateObject("Transition").AddComponent(new AdsCall { operation = "ShowSimpleAd" }));
        rig.Host.Step();
        Assert.True(rig.Ads.waitedRequestPending);
        // The ad opens in the 16th frame counted from its reported load, so 30 frames leave room
        // for both load and wait. A call repeated each frame would show up as more than one load.
        rig.Host.Step(30);
        Assert.Single(rig.LoadsOf(AdFormat.Interstitial));
        Assert.True(rig.Network.IsFullWindowAdUp);
    }

    [Fact]
    public void The_main_menu_offers_a_rewarded_video_and_a_banner_toggle_and_its_controller_lives_on_into_the_holes()
    {
        var scenes = GameContent.loadSceneList();
        var log = new MemoryLog();
        var policy = new ScriptedAdPolicy { DelaySeconds = 0.1f };
        using (var host = new HeadlessHost(new WorldOptions { SceneList = scenes, Settings = new MemorySettingsStore(), Log = log }))
        {
            GameBootstrap.prepare(host.World);
            var network = AdNetwork.Of(host.World);
            // Set before the scene loads, because the menu's controller asks for its rewarded
            // video as it starts and the policy has to record that load.
            network.Policy = policy;
            host.LoadScene(0);
            host.Step(10);
            var controller = AdsCallingScript.instanceRef!;
            Assert.False(controller.popUp_!.ActiveSelf);
            Assert.Equal([AdTestIds.Rewarded], policy.Loads.Select(l => l.AdUnitId));

            BaseGameManager.buttonPress("AdsRewardedVideo");
            Assert.Equal(AdFormat.Rewarded, network.FullWindowFormat);
            BaseGameManager.buttonPress("AdsBanner");
            host.Step(10);
            Assert.Single(network.VisibleBanners);

            host.LoadScene(1);
            host.Step();
            Assert.Same(controller, AdsCallingScript.instanceRef);
            Assert.True(controller.popUp_.IsPersistent);
            Assert.True(network.IsFullWindowAdUp); // the video plays on over the new scene
        }
    }
}
