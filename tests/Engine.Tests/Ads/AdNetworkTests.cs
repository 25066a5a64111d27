/*
 * Drives the ad network of a headless world frame by frame and checks what ads, their callbacks
 * and the game's input do. A scripted policy decides how loads end, and Track turns the events an
 * ad raises into strings in one shared list, so a test compares a whole history, in order, with
 * one assertion. Time moves when the host is stepped, by 0.1 s a frame, so delays are written as
 * frame counts. The usual path is to track an ad, load it, step past the delay, show it, then step
 * or click and compare the list.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Ads;

public sealed class AdNetworkTests : IDisposable
{
    /// <summary>
    /// Seconds per frame. Frame counts in the tests depend on it: 0.5 s of load delay is 5 frames,
    /// so changing it means recounting them.
    /// </summary>
    private const float Delta = 0.1f;

    private readonly HeadlessHost _host = new(new WorldOptions { Log = new MemoryLog() }) { FrameDelta = Delta };
    private readonly ScriptedAdPolicy _policy = new() { DelaySeconds = 0.5f };
    /// <summary>
    /// What tracked ads raised, oldest first. Two ads in one test write to the same list, and their
    /// entries do not say which ad they came from.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Field initialisers run before this body, so the host's world exists by the time Network
    /// looks it up. xUnit makes a new instance per test, so policy, world and list start fresh.
    /// </summary>
    public AdNetworkTests() => Network.Policy = _policy;

    public void Dispose() => _host.Dispose();

    private AdNetwork Network => AdNetwork.Of(_host.World);

    private static AdRequest Request() => new AdRequestBuilder().Build();

    /// <summary>
    /// Subscribes before the ad is loaded or shown, so that no event is missed, and returns the ad
    /// so that creation and tracking fit in one expression.
    /// </summary>
    private T Track<T>(T ad) where T : AdUnit
    {
        // The thread that tracks the ad stands for the main thread; a handler run on another one
        // fails the assertion in Note.
        int thread = Environment.CurrentManagedThreadId;
        void Note(string what)
        {
            Assert.Equal(thread, Environment.CurrentManagedThreadId);
            _events.Add(what);
        }
        ad.Loaded += (_, _) => Note("loaded");
        ad.FailedToLoad += (_, e) => Note("failed: " + e.Message);
        ad.Opening += (_, _) => Note("opening");
        ad.Closed += (_, _) => Note("closed");
        // Only rewarded ads are asked for these two events; the other formats record the four
        // above.
        if (ad is RewardedAd r)
        {
            r.FailedToShow += (_, e) => Note("failed to show: " + e.Message);
            r.EarnedReward += (_, e) => Note($"reward {e.Amount} {e.Type}");
        }
        return ad;
    }

    /// <summary>
    /// Five frames of 0.1 s use up the policy's 0.5 s delay. This leaves "loaded" in the list,
    /// which is why expected histories of callers contain it.
    /// </summary>
    private InterstitialAd LoadedInterstitial()
    {
        var ad = Track(new InterstitialAd("unit", Network));
        ad.LoadAd(Request());
        _host.Step(5);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    private RewardedAd LoadedRewarded()
    {
        var ad = Track(new RewardedAd("unit", Network));
        ad.LoadAd(Request());
        _host.Step(5);
        Assert.True(ad.IsLoaded());
        return ad;
    }

    /// <summary>Presses and releases the left button on a GUI-pixel point (origin top-left).</summary>
    private void Click(Vector2 guiPoint)
    {
        // The host's mouse has its origin at the bottom left, so y is flipped: on the 640-pixel
        // screen GUI y 615 becomes 25.
        _host.Input.MousePosition = new Vector2(guiPoint.X, _host.Backend.ScreenHeight - guiPoint.Y);
        // Press and release need a frame of their own to be seen, so one click moves time on by
        // two frames. Tests that count frames must include them.
        _host.Input.PressMouse();
        _host.Step();
        _host.Input.ReleaseMouse();
        _host.Step();
    }

    [Theory]
    [InlineData(null, "loaded")]
    [InlineData("No fill", "failed: No fill")]
    public void A_load_ends_after_its_real_time_delay_at_the_start_of_a_frame_never_inside_the_call(string? error, string outcome)
    {
        // Set before the load starts, so that this load is the one that fails.
        if (error is not null) _policy.FailNext(AdFormat.Interstitial, error);
        var ad = Track(new InterstitialAd("unit", Network));
        _host.World.Clock.TimeScale = 0f; // the delay is real time: a paused game still gets its ads
        ad.LoadAd(Request());
        Assert.Empty(_events);

        // Four frames make 0.4 s, still short of the 0.5 s delay; the fifth reaches it.
        _host.Step(4);
        Assert.Empty(_events);
        _host.Step();
        Assert.Equal([outcome], _events);
        Assert.Equal(error is null, ad.IsLoaded());
        Assert.Equal("unit", _policy.Loads.Single().AdUnitId);
    }

    [Fact]
    public void Callbacks_posted_from_another_thread_run_on_the_main_thread_at_the_next_frame()
    {
        int main = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        // Looked up here so that the other thread does nothing but post.
        var network = Network;
        var other = new Thread(() => network.Post(() => ranOn = Environment.CurrentManagedThreadId));
        other.Start();
        // Waiting for the thread proves the callback was already posted when the next assertion
        // finds it has not run. Thread IDs are positive, so -1 can only mean "not run".
        other.Join();
        Assert.Equal(-1, ranOn);
        _host.Step();
        Assert.Equal(main, ranOn);
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_more_and_leaves_the_screen()
    {
        var loading = Track(new InterstitialAd("unit", Network));
        loading.LoadAd(Request());
        // Destroyed while its load is pending. The five frames that load the second ad would also
        // have completed this one, so a second "loaded" would give it away.
        loading.Destroy();
        var shown = LoadedInterstitial();
        shown.Show();
        Assert.True(Network.IsFullWindowAdUp);
        // The ad took the screen inside Show, but its "opening" waits for a frame. Destroying it
        // first drops that event too, so neither "opening" nor "closed" is in the list.
        shown.Destroy();
        _host.Step(10);
        Assert.Equal(["loaded"], _events); // only the second ad's load
        Assert.False(Network.IsFullWindowAdUp);
    }

    [Fact]
    public void An_interstitial_closes_only_with_its_close_control_which_appears_after_the_delay_and_shows_once()
    {
        var ad = LoadedInterstitial();
        ad.Show();
        // Showing uses up the load at once, before a frame has run.
        Assert.False(ad.IsLoaded());
        _host.Step();
        Assert.Equal(["loaded", "opening"], _events);

        // before the control is there a click anywhere does nothing, Escape neither
        var centre = new Vector2(480, 320);
        Click(centre);
        Assert.False(Network.IsCloseControlVisible);
        // One frame after Show and two in the click make 3; 26 more make 29, or 2.9 s. The next
        // step is the 30th frame, at 3 s, when the control appears.
        _host.Step(30 - 3 - 1);
        Assert.False(Network.IsCloseControlVisible);
        _host.Step();
        Assert.True(Network.IsCloseControlVisible);

        // Even with the control visible, a click elsewhere leaves the ad up.
        Click(centre);
        Assert.True(Network.IsFullWindowAdUp);
        Click(Network.CloseControlRect!.Value.Center);
        Assert.False(Network.IsFullWindowAdUp);
        Assert.Equal(["loaded", "opening", "closed"], _events);

        ad.Show(); // used up: nothing
        _host.Step();
        Assert.False(Network.IsFullWindowAdUp);
    }

    [Fact]
    public void A_rewarded_video_grants_its_reward_when_it_runs_to_the_end_even_with_the_game_paused()
    {
        Network.RewardedVideoSeconds = 2f;
        var ad = LoadedRewarded();
        // Stopped after loading, so what follows shows that the video itself runs on real time.
        _host.World.Clock.TimeScale = 0f;
        ad.Show();
        _host.Step(10);
        Assert.True(Network.IsFullWindowAdUp);
        // Ten frames are 1 s of the 2 s video, hence one half. The comparison is to three decimals
        // because the time is a sum of float steps.
        Assert.Equal(0.5f, Network.VideoProgress, 3);
        _host.Step(10);
        Assert.False(Network.IsFullWindowAdUp);
        // The reward comes before "closed", so a game can rely on having it when the ad goes away.
        Assert.Equal(["loaded", "opening", "reward 10 coins", "closed"], _events);
    }

    [Fact]
    public void A_rewarded_video_closed_early_gives_no_reward()
    {
        var ad = LoadedRewarded();
        ad.Show();
        _host.Step(3);
        // Unlike the interstitial, which waits 3 s, the rewarded video can be closed after three
        // frames.
        Click(Network.CloseControlRect!.Value.Center);
        // Ten more seconds, so that a reward granted late would still reach the list.
        _host.Step(100);
        Assert.Equal(["loaded", "opening", "closed"], _events);
    }

    [Fact]
    public void A_rewarded_ad_that_cannot_show_says_why()
    {
        var notLoaded = Track(new RewardedAd("unit", Network));
        // Shown without a load: the refusal arrives as an event, not as an exception.
        notLoaded.Show();
        var interstitial = LoadedInterstitial();
        var second = LoadedRewarded();
        interstitial.Show();
        // Loaded, but the interstitial already holds the screen. The later ad is refused and the
        // first one stays, as the format check at the end confirms.
        second.Show();
        _host.Step();
        Assert.Equal(["failed to show: The rewarded ad has not loaded", "loaded", "loaded", "opening", "failed to show: Another ad is on screen"], _events);
        Assert.Equal(AdFormat.Interstitial, Network.FullWindowFormat);
    }

    [Fact]
    public void The_game_sees_no_input_while_a_full_window_ad_is_up_and_its_time_runs_on_as_usual()
    {
        // Created and stepped before the ad, so the watcher is already running when input is
        // blocked.
        var game = _host.World.CreateObject("Game").AddComponent<InputWatcher>();
        _host.Step();
        var ad = LoadedInterstitial();
        ad.Show();
        // the rest of the frame in which the ad came up is the ad's too
        Assert.True(_host.World.Input.IsBlocked);

        double gameTimeBefore = _host.World.Clock.GameTime;
        _host.Input.MousePosition = new Vector2(100, 100);
        // Mouse, key and touch are all held down together for five frames; a leak of any one would
        // raise Seen.
        _host.Input.PressMouse();
        _host.Input.HoldKey(Key.Space);
        _host.Input.SetTouches(new Touch(0, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        _host.Step(5);
        Assert.Equal(0, game.Seen);
        Assert.Equal(gameTimeBefore + 5 * Delta, _host.World.Clock.GameTime, 5);
        Assert.Equal(1f, _host.World.Clock.TimeScale);

        // Let go while the ad is still up, so that nothing held can be counted once the game gets
        // its input back.
        _host.Input.ReleaseAll();
        // With the five frames before, 35 have passed since Show, beyond the 30 after which the
        // close control appears.
        _host.Step(30);
        Click(Network.CloseControlRect!.Value.Center);
        // Both frames of the closing click are withheld, including the release, which would
        // otherwise count as a button-up in the game.
        Assert.Equal(0, game.Seen);

        // Shows that input does come back, and that the zeros above were not due to a watcher that
        // sees nothing.
        _host.Input.HoldKey(Key.Space);
        _host.Step();
        Assert.Equal(1, game.Seen);
    }

    [Fact]
    public void A_locked_cursor_is_freed_for_the_ad_and_locked_again_after_it()
    {
        _host.World.Input.CursorLocked = true;
        LoadedInterstitial().Show();
        // Freed inside Show, with no frame in between, so the player can reach the close control.
        Assert.False(_host.World.Input.CursorLocked);
        _host.Step(31);
        Click(Network.CloseControlRect!.Value.Center);
        Assert.True(_host.World.Input.CursorLocked);
    }

    /// <summary>
    /// The data gives x, width, height, then y, while Rect takes x, y, width, height. On the 960 by
    /// 640 screen a 320-wide banner is centred at (960 - 320) / 2 = 320, a smart banner spans all
    /// 960, and the bottom edge puts y at 640 - 50 = 590.
    /// </summary>
    [Theory]
    [InlineData(AdSize.Banner, AdPosition.Top, 320f, 320f, 50f, 0f)]
    [InlineData(AdSize.Banner, AdPosition.Bottom, 320f, 320f, 50f, 590f)]
    [InlineData(AdSize.SmartBanner, AdPosition.Top, 0f, 960f, 50f, 0f)]
    [InlineData(AdSize.SmartBanner, AdPosition.Bottom, 0f, 960f, 50f, 590f)]
    public void A_banner_shows_itself_once_loaded_at_its_edge_in_its_size(AdSize size, AdPosition position, float x, float width, float height, float y)
    {
        var banner = Track(new BannerView("unit", size, position, Network));
        banner.LoadAd(Request());
        Assert.Empty(Network.VisibleBanners);
        // No Show call: the end of the load is what puts a banner on screen.
        _host.Step(5);
        Assert.Same(banner, Assert.Single(Network.VisibleBanners));
        Assert.Equal(new Rect(x, y, width, height), Network.BannerRect(banner));
        banner.Destroy();
        Assert.Empty(Network.VisibleBanners);
    }

    [Fact]
    public void A_click_on_a_banner_is_the_banners_and_not_the_games()
    {
        var game = _host.World.CreateObject("Game").AddComponent<InputWatcher>();
        var banner = Track(new BannerView("unit", AdSize.SmartBanner, AdPosition.Bottom, Network));
        banner.LoadAd(Request());
        _host.Step(5);
        // The click opens and closes the banner's ad, and neither its press nor its release
        // reaches the game.
        Click(Network.BannerRect(banner).Center);
        Assert.Equal(0, game.Seen);
        Assert.Equal(["loaded", "opening", "closed"], _events);
        // A point outside the banner, to show that it withholds clicks on its own area and not
        // across the screen.
        Click(new Vector2(480, 100));
        Assert.Equal(2, game.Seen); // held, then released
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_secondary_network_shows_its_video_only_when_one_is_ready(bool ready)
    {
        _policy.VideoReady = ready;
        Assert.Equal(ready, VideoAds.IsReady());
        Assert.Equal(ready, VideoAds.Show());
        // Without a ready video, Show returns false and leaves the screen free, so the format is
        // null and the count stays 0.
        Assert.Equal(ready ? AdFormat.Video : null, Network.FullWindowFormat);
        Assert.Equal(ready ? 1 : 0, Network.VideosShown);
        // The cast drops any fraction of a frame, so one more is added to be sure the video has
        // ended.
        _host.Step((int)(Network.VideoSeconds / Delta) + 1);
        Assert.False(Network.IsFullWindowAdUp);
    }

    [Fact]
    public void The_request_builder_keeps_everything_in_the_order_given()
    {
        var request = new AdRequestBuilder()
            .AddTestDevice("A").AddTestDevice("B").AddKeyword("game").SetGender(AdGender.Female)
            .SetBirthday(new DateOnly(2000, 2, 29)).TagForChildDirectedTreatment(true).AddExtra("k", "v").AddExtra("k2", "v2")
            .Build();
        // Two values go in so that the order can be checked as well as the content.
        Assert.Equal(["A", "B"], request.TestDevices);
        Assert.Equal(["game"], request.Keywords);
        Assert.Equal(AdGender.Female, request.Gender);
        Assert.Equal(new DateOnly(2000, 2, 29), request.Birthday);
        Assert.True(request.ChildDirected);
        Assert.Equal([new("k", "v"), new("k2", "v2")], request.Extras);
        // Three states: a request that was not tagged says null, which differs from an explicit
        // false.
        Assert.Null(new AdRequestBuilder().Build().ChildDirected);
    }

    [Fact]
    public void The_house_policy_fails_a_load_without_an_ad_unit_identifier()
    {
        // Replaces the scripted policy from the constructor before the load begins. Its 0.2 s
        // delay is two frames, after which the refusal arrives through FailedToLoad.
        Network.Policy = new HouseAdPolicy { DelaySeconds = 0.2f };
        var ad = Track(new RewardedAd("", Network));
        ad.LoadAd(Request());
        _host.Step(2);
        Assert.Equal(["failed: " + HouseAdPolicy.NoAdUnitMessage], _events);
    }

    /// <summary>Counts the frames in which the game saw any input: a button, a key, a touch, a GUI button.</summary>
    private sealed class InputWatcher : Component
    {
        public int Seen;
        /// <summary>
        /// Carries a GUI click from OnGui to the next OnFrame, which counts it and clears it, so
        /// one click is not counted again in later frames.
        /// </summary>
        private bool _guiClick;

        protected override void OnFrame()
        {
            var input = World.Input;
            // One condition for all kinds of input, so a frame adds at most 1 however much is
            // pressed. A click adds 2: one frame held, one released.
            if (input.GetMouseButton(0) || input.GetMouseButtonUp(0) || input.GetKey(Key.Space) || input.TouchCount > 0 || _guiClick) Seen++;
            _guiClick = false;
        }

        protected override void OnGui()
        {
            // Covers the whole 960 by 640 screen, so a click the GUI is allowed to see lands on it
            // wherever it falls.
            if (Gui.Button(new Rect(0, 0, 960, 640), "everything")) _guiClick = true;
        }
    }
}
