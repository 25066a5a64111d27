using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The game's one ad controller: made by the first scene that holds it, kept across scene loads (a
/// copy in a later scene removes itself at once). At its first frame it starts the ad network and,
/// when <see cref="useRwrdVideo"/> is set, loads a rewarded ad; banners and interstitials load only
/// when one of its operations is called. No game code calls it: on-screen controls call its
/// operations by name through <see cref="AdsCall"/>, and only those marked <see cref="SceneCallableAttribute"/>.
/// An interstitial asked for with <see cref="ShowSimpleAd"/> is announced by <see cref="popUp_"/>,
/// shown 1.5 s before the ad and hidden 0.5 s after it, on real time, so it also runs while paused.
/// With ads off (the --no-ads switch, or the player's "NoAds" setting at 1) nothing loads and every
/// operation only logs one line.
/// </summary>
public class AdsCallingScript : Component
{
    /// <summary>The settings key of the player's choice to turn ads off (1 is off).</summary>
    public const string K_NO_ADS = "NoAds";

    private const float POPUP_SECONDS = 1.5f;
    private const float AFTER_SHOW_SECONDS = 0.5f;
    private const float TIMER_DONE = 0.02f;

    private BannerView? bannerView;
    private InterstitialAd? interstitial;
    private RewardedAd? rewardedAd;
    public string appId = "";
    /// <summary>Set: the smart (full-width) banner; not set: the standard banner.</summary>
    public bool isSmartBanner = false;
    public bool Banner_onDown = false;
    public string BannerId = "";
    public string interId = "";
    public bool useRwrdVideo = false;
    public string RwrdVideoId = "";
    public SceneObject? popUp_;
    private bool isFirstTimer = false;
    private bool isSectimer = false;
    private float timeLeft = POPUP_SECONDS;
    private float timeLeft2 = AFTER_SHOW_SECONDS;
    /// <summary>This world's controller: the first one made, kept across scene loads.</summary>
    public static AdsCallingScript? instanceRef
    {
        get => World.Current.Local<First>().instanceRef;
        set => World.Current.Local<First>().instanceRef = value;
    }

    /// <summary>The controller of one world.</summary>
    private sealed class First
    {
        public AdsCallingScript? instanceRef;
    }
    public bool TestAD = false;
    private bool isSimpleCall_ = false;

    /// <summary>The devices every request asks test ads for.</summary>
    public string[] testDevices = ["SIMULATOR", "0123456789ABCDEF0123456789ABCDEF"];

    private bool m_duplicate;

    // ---- for the game's tests ----
    internal BannerView? currentBanner => bannerView;
    internal InterstitialAd? currentInterstitial => interstitial;
    internal RewardedAd? currentRewardedAd => rewardedAd;
    internal bool waitedRequestPending => isSimpleCall_;
    internal bool popUpTimerRunning => isFirstTimer;
    internal bool afterShowTimerRunning => isSectimer;

    /// <summary>True when ads are off for this run or this player.</summary>
    public static bool adsOff() => App.CommandLine.NoAds || Constants.getBool(K_NO_ADS, false);

    protected override void OnCreate()
    {
        if (instanceRef is not null && instanceRef != this && !instanceRef.IsDestroyed)
        {
            // a later scene's copy: gone before it does anything
            m_duplicate = true;
            SceneObject.SetActive(false);
            Destroy(SceneObject);
            return;
        }
        instanceRef = this;
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (instanceRef == this) instanceRef = null;
    }

    protected override void OnFirstFrame()
    {
        if (m_duplicate) return;
        if (adsOff())
        {
            Log.Info("Ads are off: no ad will be loaded or shown");
            return;
        }
        if (TestAD)
        {
            appId = AdTestIds.Application;
            BannerId = AdTestIds.Banner;
            interId = AdTestIds.Interstitial;
            RwrdVideoId = AdTestIds.Rewarded;
        }
        AdNetwork.Of(World).Creative = AdPictures.creative(World);
        Ads.SetIosAppPauseOnBackground(true);
        if (!string.IsNullOrEmpty(appId)) Ads.Initialize(appId);
        if (useRwrdVideo) CreateAndLoadRewardedAd();
    }

    protected override void OnFrame()
    {
        if (isFirstTimer)
        {
            if (timeLeft < TIMER_DONE)
            {
                isFirstTimer = false;
                ShowWaitedInterstitial();
            }
            timeLeft -= Time.UnscaledDeltaTime;
        }
        if (isSectimer)
        {
            if (timeLeft2 < TIMER_DONE)
            {
                isSectimer = false;
                EndInterstitialWait();
            }
            timeLeft2 -= Time.UnscaledDeltaTime;
        }
    }

    // ---- operations ----

    /// <summary>Requests an interstitial that is shown, after the pop-up wait, once it has loaded.</summary>
    [SceneCallable]
    public void ShowSimpleAd()
    {
        if (isOff(nameof(ShowSimpleAd))) return;
        isSimpleCall_ = true;
        RequestInterstitial();
    }

    /// <summary>Replaces any banner by a new one and loads it; it shows itself once loaded.</summary>
    [SceneCallable]
    public void ShowBanner()
    {
        if (isOff(nameof(ShowBanner))) return;
        RequestBanner();
    }

    [SceneCallable]
    public void HideBanner()
    {
        if (isOff(nameof(HideBanner))) return;
        bannerView?.Destroy();
    }

    /// <summary>Moves the next banner to the other edge; one on screen stays where it is.</summary>
    [SceneCallable]
    public void ChangeBannerPosi()
    {
        if (isOff(nameof(ChangeBannerPosi))) return;
        Banner_onDown = !Banner_onDown;
    }

    /// <summary>Shows the loaded interstitial, or requests one (which is not shown on its own when it loads).</summary>
    [SceneCallable]
    public void ShowInterstitialAd()
    {
        if (isOff(nameof(ShowInterstitialAd))) return;
        if (interstitial is not null && interstitial.IsLoaded()) interstitial.Show();
        else RequestInterstitial();
    }

    /// <summary>Shows the loaded rewarded ad, or loads one (which is not shown on its own when it loads).</summary>
    [SceneCallable]
    public void ShowRewardedVideo()
    {
        if (isOff(nameof(ShowRewardedVideo))) return;
        if (rewardedAd is not null && rewardedAd.IsLoaded()) rewardedAd.Show();
        else CreateAndLoadRewardedAd();
    }

    [SceneCallable]
    public void CreateAndLoadRewardedAd()
    {
        if (isOff(nameof(CreateAndLoadRewardedAd))) return;
        rewardedAd = new RewardedAd(RwrdVideoId);
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.FailedToLoad += HandleRewardedAdFailedToLoad;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.FailedToShow += HandleRewardedAdFailedToShow;
        rewardedAd.EarnedReward += HandleUserEarnedReward;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.LoadAd(CreateAdRequest());
    }

    /// <summary>Does nothing; <see cref="ShowRewardedVideo"/> shows the rewarded ad. Not callable from scene data.</summary>
    public void ShowRewardedAd()
    {
    }

    // ---- requests ----

    private void RequestBanner()
    {
        bannerView?.Destroy();
        var size = isSmartBanner ? AdSize.SmartBanner : AdSize.Banner;
        var position = Banner_onDown ? AdPosition.Bottom : AdPosition.Top;
        bannerView = new BannerView(BannerId, size, position);
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleAdFailedToLoad;
        bannerView.Opening += HandleAdOpened;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeavingApplication += HandleAdLeftApplication;
        bannerView.LoadAd(CreateAdRequest());
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = new InterstitialAd(interId);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    /// <summary>The same targeting on every request.</summary>
    private AdRequest CreateAdRequest()
    {
        var builder = new AdRequestBuilder();
        foreach (var device in testDevices) builder.AddTestDevice(device);
        return builder
            .AddKeyword("game")
            .SetGender(AdGender.Male)
            .SetBirthday(new DateOnly(1985, 1, 1))
            .TagForChildDirectedTreatment(false)
            .AddExtra("color_bg", "9B30FF")
            .Build();
    }

    // ---- the waited interstitial ----

    private void BeginInterstitialWait()
    {
        popUp_?.SetActive(true);
        timeLeft = POPUP_SECONDS;
        isFirstTimer = true;
    }

    private void ShowWaitedInterstitial()
    {
        interstitial?.Show();
        timeLeft2 = AFTER_SHOW_SECONDS;
        isSectimer = true;
    }

    private void EndInterstitialWait()
    {
        isFirstTimer = false;
        isSectimer = false;
        isSimpleCall_ = false;
        popUp_?.SetActive(false);
    }

    private void TrySecondaryVideo()
    {
        if (isSimpleCall_ && VideoAds.IsReady()) VideoAds.Show();
        isSimpleCall_ = false;
    }

    // ---- banner callbacks ----

    public void HandleAdLoaded(object? sender, EventArgs args) => Log.Info("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleFailedToReceiveAd event received with message: " + args.Message);

    public void HandleAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? sender, EventArgs args) => Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeftApplication event received");

    // ---- interstitial callbacks ----

    public void HandleInterstitialLoaded(object? sender, EventArgs args)
    {
        if (isSimpleCall_) BeginInterstitialWait();
        Log.Info("HandleInterstitialLoaded event received");
    }

    public void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        TrySecondaryVideo();
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + args.Message);
    }

    public void HandleInterstitialOpened(object? sender, EventArgs args) => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed(object? sender, EventArgs args)
    {
        RequestInterstitial();
        Log.Info("HandleInterstitialClosed event received");
    }

    public void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("HandleInterstitialLeftApplication event received");

    // ---- rewarded ad callbacks ----

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + args.Message);

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(object? sender, AdErrorEventArgs args) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + args.Message);

    /// <summary>Only logged: the game grants nothing for a reward.</summary>
    public void HandleUserEarnedReward(object? sender, AdRewardEventArgs args) =>
        Log.Info("HandleRewardedAdRewarded event received for " + args.Amount.ToString(CultureInfo.InvariantCulture) + " " + args.Type);

    public void HandleRewardedAdClosed(object? sender, EventArgs args)
    {
        CreateAndLoadRewardedAd();
        Log.Info("HandleRewardedAdClosed event received");
    }

    private static bool isOff(string operation)
    {
        if (!adsOff()) return false;
        Log.Info("Ads are off: " + operation + " does nothing");
        return true;
    }
}
