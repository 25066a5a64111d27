/*
 * Drives the ad controller AdsCallingScript against a simulated ad network and checks its banners,
 * interstitials, rewarded videos and its life across scene loads. Tests usually build an AdsRig,
 * with changed settings or extra objects where needed, call the controller directly and step the
 * host, since loads are reported only as frames pass. Results are read from the log, the policy's
 * recorded loads and the network's state. Interstitials have two paths: ShowSimpleAd loads, waits
 * behind a pop-up and shows the ad on its own, while ShowInterstitialAd loads on one call and
 * shows on a later one.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.ads;

public class AdsCallingScriptTests
{
    /// <summary>
    /// These must match the controller's log lines exactly, as counting them is how the tests tell
    /// how often a callback ran.
    /// </summary>
    private const string INTER_LOADED = "HandleInterstitialLoaded event received";
    private const string INTER_OPENED = "HandleInterstitialOpened event received";
    private const string INTER_CLOSED = "HandleInterstitialClosed event received";

    /// <summary>
    /// At time scale 0 game time stands still, so a wait measured in game time would never end. The
    /// same frame numbers in both cases show that the wait ignores the scale.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_waited_interstitial_shows_in_frame_16_and_hides_its_pop_up_in_frame_21_on_real_time(float timeScale)
    {
        using var rig = new AdsRig();
        rig.Host.World.Clock.TimeScale = timeScale;
        rig.Ads.ShowSimpleAd();
        Assert.True(rig.Ads.waitedRequestPending);
        Assert.False(rig.PopUp.ActiveSelf);

        // the frame in which the load is reported begins the wait: frame 1
        Assert.True(rig.StepUntilLogged(INTER_LOADED));
        Assert.True(rig.PopUp.ActiveSelf);
        Assert.False(rig.Network.IsFullWindowAdUp);

        // Zero means not seen yet, so each variable keeps only the first frame in which its change
        // appears. The loop starts at 2 because the step that logged the load was frame 1: the ad
        // opens 15 frames after it and the pop-up goes 5 frames after that.
        int shownIn = 0, hiddenIn = 0;
        for (int frame = 2; frame <= 30; frame++)
        {
            rig.Host.Step();
            if (shownIn == 0 && rig.Network.IsFullWindowAdUp) shownIn = frame;
            if (hiddenIn == 0 && !rig.PopUp.ActiveSelf) hiddenIn = frame;
        }
        Assert.Equal(16, shownIn);
        Assert.Equal(21, hiddenIn);
        Assert.False(rig.Ads.waitedRequestPending);
        // Neither timer may be left running, or a later request would meet a wait that is already
        // under way.
        Assert.False(rig.Ads.popUpTimerRunning || rig.Ads.afterShowTimerRunning);
        Assert.Equal(1, rig.Count(INTER_OPENED));
    }

    [Fact]
    public void A_second_waited_request_while_the_first_loads_replaces_it_and_one_pop_up_wait_follows()
    {
        using var rig = new AdsRig();
        rig.Ads.ShowSimpleAd();
        // One frame is too short for the load to finish, so the second request meets the first
        // still loading.
        rig.Host.Step();
        var first = rig.Ads.currentInterstitial!;
        rig.Ads.ShowSimpleAd();
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, rig.Ads.currentInterstitial);

        rig.Host.Step(40);
        // Both requests reach the network, but only the second reports back: two loads, one loaded
        // line, one pop-up, one opening. A callback from the destroyed first ad would raise the
        // later counts.
        Assert.Equal(["inter", "inter"], rig.LoadsOf(AdFormat.Interstitial));
        Assert.Equal(1, rig.Count(INTER_LOADED));
        Assert.Equal(1, rig.PopUpShows);
        Assert.Equal(1, rig.Count(INTER_OPENED));
        Assert.False(rig.PopUp.ActiveSelf);
    }

    /// <summary>
    /// The columns are: request made by ShowSimpleAd, secondary video ready, videos expected. With
    /// true, false, 0 the load fails and there is nothing to fall back on, yet the pending flag
    /// must still clear, or the request would hang.
    /// </summary>
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]  // only a waited request falls back
    public void A_failed_interstitial_falls_back_to_a_ready_secondary_video_and_the_waited_request_ends_either_way(bool waited, bool videoReady, int videos)
    {
        using var rig = new AdsRig();
        rig.Policy.VideoReady = videoReady;
        // Scripted before the request, so that this very load is the one that fails.
        rig.Policy.FailNext(AdFormat.Interstitial, "No fill");
        if (waited) rig.Ads.ShowSimpleAd(); else rig.Ads.ShowInterstitialAd();

        Assert.True(rig.StepUntilLogged("HandleInterstitialFailedToLoad event received with message: No fill"));
        Assert.Equal(videos, rig.Network.VideosShown);
        Assert.Equal(videos == 1 ? AdFormat.Video : null, rig.Network.FullWindowFormat);
        Assert.False(rig.Ads.waitedRequestPending);
        // Long enough for a wrongly started pop-up wait to run its 20 frames and show itself, and
        // for the fallback video of the first case to end on its own.
        rig.Host.Step(80);
        Assert.Equal(0, rig.PopUpShows);
        Assert.Equal(0, rig.Count(INTER_OPENED));
        Assert.False(rig.Network.IsFullWindowAdUp);
    }

    [Fact]
    public void Closing_an_interstitial_loads_the_next_one_without_showing_it()
    {
        using var rig = new AdsRig();
        rig.Ads.ShowInterstitialAd();
        Assert.True(rig.StepUntilLogged(INTER_LOADED));
        Assert.False(rig.Network.IsFullWindowAdUp); // loaded, not shown on its own
        var shown = rig.Ads.currentInterstitial!;
        // The same method as before, but now an ad is loaded, so this call shows it instead of
        // loading.
        rig.Ads.ShowInterstitialAd();
        Assert.True(rig.Network.IsFullWindowAdUp);

        rig.CloseFullWindowAd();
        Assert.Equal(1, rig.Count(INTER_CLOSED));
        // Closing has already put a new ad in place of the shown one. After the steps there are
        // two loaded lines but one opening, so the new ad is held ready until somebody asks for
        // it.
        var next = rig.Ads.currentInterstitial!;
        Assert.NotSame(shown, next);
        rig.Host.Step(20);
        Assert.True(next.IsLoaded());
        Assert.False(rig.Network.IsFullWindowAdUp);
        Assert.Equal(2, rig.Count(INTER_LOADED));
        Assert.Equal(1, rig.Count(INTER_OPENED));
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_logs_its_reward_and_closing_it_loads_the_next_one()
    {
        // With useRwrdVideo on, the controller loads a rewarded video as it starts, so no call is
        // needed before the loaded line.
        using var rig = new AdsRig(a => a.useRwrdVideo = true);
        Assert.True(rig.StepUntilLogged("HandleRewardedAdLoaded event received"));
        var watched = rig.Ads.currentRewardedAd!;
        rig.Ads.ShowRewardedVideo();
        // Nothing closes the video here: stepping alone plays it to its end.
        Assert.True(rig.StepUntilLogged("HandleRewardedAdClosed event received", 100));

        var next = rig.Ads.currentRewardedAd!;
        Assert.NotSame(watched, next);
        rig.Host.Step(10);
        Assert.True(next.IsLoaded());
        Assert.False(rig.Network.IsFullWindowAdUp);
        // The order matters as much as the lines: the reward comes before the close, and the
        // second loaded line belongs to the next video, which has no opening line because it is
        // not shown.
        Assert.Equal(
        [
            "HandleRewardedAdLoaded event received",
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdRewarded event received for 10 coins",
            "HandleRewardedAdClosed event received",
            "HandleRewardedAdLoaded event received",
        ], rig.Log.Lines.Where(l => l.StartsWith("HandleRewarded", StringComparison.Ordinal)));
    }

    [Fact]
    public void Without_a_rewarded_ad_at_the_start_ShowRewardedVideo_loads_one_without_showing_it()
    {
        using var rig = new AdsRig();
        Assert.Null(rig.Ads.currentRewardedAd);
        Assert.Empty(rig.Policy.Loads);
        // With nothing loaded this call only starts a load; the same call below, once the ad is
        // ready, shows it.
        rig.Ads.ShowRewardedVideo();
        rig.Host.Step(10);
        Assert.True(rig.Ads.currentRewardedAd!.IsLoaded());
        Assert.False(rig.Network.IsFullWindowAdUp);
        rig.Ads.ShowRewardedVideo();
        Assert.Equal(AdFormat.Rewarded, rig.Network.FullWindowFormat);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestAD_replaces_all_four_identifiers_before_the_network_is_started(bool testAd)
    {
        using var rig = new AdsRig(a => { a.TestAD = testAd; a.useRwrdVideo = true; });
        Assert.Equal(testAd ? AdTestIds.Application : "app", rig.Network.AppId);
        Assert.True(rig.Network.IosAppPauseOnBackground);
        rig.Ads.ShowBanner();
        rig.Ads.ShowInterstitialAd();
        // The rewarded identifier comes first because that video is requested at the start, before
        // the two calls above. Together with the application identifier this covers all four.
        Assert.Equal(
            testAd ? [AdTestIds.Rewarded, AdTestIds.Banner, AdTestIds.Interstitial] : ["rewarded", "banner", "inter"],
            rig.Policy.Loads.Select(l => l.AdUnitId));
    }

    [Fact]
    public void Without_an_application_identifier_the_network_is_not_started_but_ads_still_load()
    {
        // An empty identifier skips only the start of the network; the banner requested below must
        // still load.
        using var rig = new AdsRig(a => a.appId = "");
        Assert.False(rig.Network.IsInitialized);
        rig.Ads.ShowBanner();
        Assert.True(rig.StepUntilLogged("HandleAdLoaded event received"));
    }

    [Fact]
    public void Every_request_carries_the_same_targeting()
    {
        using var rig = new AdsRig(a => a.useRwrdVideo = true);
        rig.Ads.ShowBanner();
        rig.Ads.ShowSimpleAd();
        rig.Ads.ShowBanner();
        // Four loads: the rewarded video at the start, then banner, interstitial and banner again.
        Assert.Equal(4, rig.Policy.Loads.Count);
        var requests = rig.Policy.Loads.Select(l => l.Request).ToList();
        // Distinct would merge a request object that was used twice, so equal counts mean that
        // none was shared between loads.
        Assert.Equal(requests.Count, requests.Distinct().Count()); // a new request every time
        foreach (var r in requests)
        {
            Assert.Equal(["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"], r.TestDevices);
            Assert.Equal(["game"], r.Keywords);
            Assert.Equal(AdGender.Male, r.Gender);
            Assert.Equal(new DateOnly(1985, 1, 1), r.Birthday);
            Assert.False(r.ChildDirected);
            Assert.Equal([new KeyValuePair<string, string>("color_bg", "9B30FF")], r.Extras);
        }
    }

    [Theory]
    [InlineData(true, AdSize.SmartBanner)]
    [InlineData(false, AdSize.Banner)]
    public void The_smart_banner_setting_chooses_the_full_width_banner(bool smart, AdSize size)
    {
        using var rig = new AdsRig(a => a.isSmartBanner = smart);
        rig.Ads.ShowBanner();
        // The size is fixed when the banner is made, so it can be read without waiting for the
        // load.
        Assert.Equal(size, rig.Ads.currentBanner!.Size);
    }

    [Fact]
    public void A_changed_banner_position_takes_effect_at_the_next_banner_and_the_one_on_screen_stays()
    {
        using var rig = new AdsRig();
        rig.Ads.ShowBanner();
        rig.Host.Step(5);
        var top = Assert.Single(rig.Network.VisibleBanners);
        Assert.Equal(AdPosition.Top, top.Position);

        // Changes only the stored choice. The banner on screen must remain the very same object,
        // not a new one at the old place.
        rig.Ads.ChangeBannerPosi();
        rig.Host.Step(5);
        Assert.Same(top, Assert.Single(rig.Network.VisibleBanners));

        rig.Ads.ShowBanner();
        // The old banner goes as soon as the next is requested, while the new one becomes visible
        // only after its load, hence the steps that follow.
        Assert.True(top.IsDestroyed);
        rig.Host.Step(5);
        Assert.Equal(AdPosition.Bottom, Assert.Single(rig.Network.VisibleBanners).Position);
        rig.Ads.HideBanner();
        Assert.Empty(rig.Network.VisibleBanners);
    }

    /// <summary>
    /// Calls the handlers directly, with no ad behind them, so just their log lines are tested. The
    /// interstitial's loaded, failed and closed handlers and the rewarded ad's loaded and closed
    /// ones are left to the tests above, which reach them through simulated ads.
    /// </summary>
    [Fact]
    public void Every_callback_logs_its_line()
    {
        using var rig = new AdsRig();
        var a = rig.Ads;
        var failed = new AdErrorEventArgs("why");
        a.HandleAdLoaded(null, EventArgs.Empty);
        a.HandleAdFailedToLoad(null, failed);
        a.HandleAdOpened(null, EventArgs.Empty);
        a.HandleAdClosed(null, EventArgs.Empty);
        a.HandleAdLeftApplication(null, EventArgs.Empty);
        a.HandleInterstitialOpened(null, EventArgs.Empty);
        a.HandleInterstitialLeftApplication(null, EventArgs.Empty);
        a.HandleRewardedAdFailedToLoad(null, failed);
        a.HandleRewardedAdOpening(null, EventArgs.Empty);
        a.HandleRewardedAdFailedToShow(null, failed);
        a.HandleUserEarnedReward(null, new AdRewardEventArgs(2.5, "gems"));
        // Comparing the whole filtered list also catches extra or reordered lines. The banner's
        // failure line says HandleFailedToReceiveAd, unlike its method's name, and the reward
        // amount 2.5 is written with a point.
        Assert.Equal(
        [
            "HandleAdLoaded event received",
            "HandleFailedToReceiveAd event received with message: why",
            "HandleAdOpened event received",
            "HandleAdClosed event received",
            "HandleAdLeftApplication event received",
            "HandleInterstitialOpened event received",
            "HandleInterstitialLeftApplication event received",
            "HandleRewardedAdFailedToLoad event received with message: why",
            "HandleRewardedAdOpening event received",
            "HandleRewardedAdFailedToShow event received with message: why",
            "HandleRewardedAdRewarded event received for 2.5 gems",
        ], rig.Log.Lines.Where(l => l.StartsWith("Handle", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_controller_survives_scene_loads_and_a_later_scenes_copy_removes_itself_before_it_runs()
    {
        var log = new MemoryLog();
        // Both scenes build the same controller, so loading the second one brings a rival to the
        // instance that lived on.
        void WithController(World w) => w.CreateObject("Ads").AddComponent(new AdsCallingScript { appId = "app" });
        var scenes = new SceneList().Add("golf_menu", WithController).Add("hole", WithController);
        using (var host = new HeadlessHost(new WorldOptions { SceneList = scenes, Log = log }))
        {
            AdNetwork.Of(host.World).Policy = new ScriptedAdPolicy();
            host.LoadScene(0);
            host.Step();
            var first = AdsCallingScript.instanceRef!;
            Assert.True(first.SceneObject.IsPersistent);

            host.LoadScene(1);
            host.Step(2);
            Assert.Same(first, AdsCallingScript.instanceRef);
            Assert.Same(first, Assert.Single(host.World.FindObjectsOfType<AdsCallingScript>()));
            Assert.Single(host.World.Objects, o => o.Name == "Ads");
            // One start line for the network shows that the copy was removed before it ran: had it
            // started, with the same appId, there would be a second.
            Assert.Single(log.Lines, l => l.StartsWith("Ads: house network started", StringComparison.Ordinal));

            host.World.Destroy(first.SceneObject);
            host.Step();
            // Destroying the controller must clear the static reference too, or code that runs
            // later would find a dead one.
            Assert.Null(AdsCallingScript.instanceRef);
        }
    }

    [Fact]
    public void The_game_behind_a_full_window_ad_gets_no_input_and_its_time_runs_on()
    {
        var presses = new List<string>();
        void Record(string id) => presses.Add(id);
        using var rig = new AdsRig(alsoBuild: w =>
        {
            BaseGameManager.onButtonPress += Record;
            var camera = w.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
            // a button under the whole middle of the screen
            ButtonPictures.makeButton<TouchButton>(w, "Behind", "behind", "Behind", new Vector2(0.5f, 0.5f), new Vector2(0.9f, 0.9f));
        });
        rig.Ads.ShowInterstitialAd();
        rig.Host.Step(5);
        // The first call loaded the ad and this one shows it, so the clock reading below is taken
        // with the ad already up.
        rig.Ads.ShowInterstitialAd();
        double gameTime = rig.Host.World.Clock.GameTime;

        rig.Click(new Vector2(300, 300));
        rig.Host.Step(5);
        Assert.Empty(presses);
        // Seven frames of game time: five are stepped here and the click itself takes the other
        // two. The last argument compares to four decimal places.
        Assert.Equal(gameTime + 7 * AdsRig.DELTA, rig.Host.World.Clock.GameTime, 4);

        rig.CloseFullWindowAd();
        rig.Host.Step(5);
        Assert.Empty(presses); // the click that closed the ad was the ad's
        // The same point as before now reaches the button, which proves that it was the ad, and
        // not a missed target, that kept the first click away.
        rig.Click(new Vector2(300, 300));
        rig.Host.Step(5);
        Assert.Equal(["behind"], presses);
    }
}
