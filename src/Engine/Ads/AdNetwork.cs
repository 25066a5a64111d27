using System.Collections.Concurrent;
using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// The house ad network of one world, and the layer that draws its ads over the whole game. It is a
/// world system (<see cref="Of"/> adds it the first time it is asked for) that runs at the start of
/// every frame, after input and time and before any component:
/// <list type="number">
/// <item>loads count down on real time and end as the <see cref="Policy"/> decided when they began;</item>
/// <item>a full-window ad runs on real time (so it runs while the game is paused and does not touch
///   game time), reads the player's clicks and touches for its close control, and then hides the
///   frame's input from the game; a click on a banner is the banner's;</item>
/// <item>every event of the ad objects is raised, in the order it happened: events queued with
///   <see cref="Post"/> from any thread, and the network's own, only ever run here, on the main thread.</item>
/// </list>
/// In each GUI pass, after every component, it draws the banners and then the full-window ad on top.
/// </summary>
public sealed class AdNetwork : IWorldSystem
{
    /// <summary>After the networking queue (100), before physics (200).</summary>
    public const int SystemOrder = 150;

    private sealed class PendingLoad(AdUnit unit, AdFill fill)
    {
        public AdUnit Unit { get; } = unit;
        public AdFill Fill { get; } = fill;
        public float Remaining { get; set; } = MathF.Max(0f, fill.DelaySeconds);
    }

    private readonly World _world;
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<PendingLoad> _loads = [];
    private readonly List<BannerView> _banners = [];
    private AdCard? _card;
    private bool _cursorWasLocked;
    private BannerView? _pressedBanner;
    private AdPainter? _painter;

    private AdNetwork(World world) => _world = world;

    /// <summary>The network of a world, made and added to it the first time.</summary>
    public static AdNetwork Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var network = world.GetSystem<AdNetwork>();
        if (network is null)
        {
            network = new AdNetwork(world);
            world.AddSystem(network);
        }
        return network;
    }

    public int Order => SystemOrder;

    /// <summary>How loads turn out and whether the secondary network has a video ready.</summary>
    public IAdPolicy Policy { get; set; } = new HouseAdPolicy();

    /// <summary>What the ads show; the game gives its own pictures and words.</summary>
    public AdCreative Creative { get; set; } = AdCreative.Plain;

    /// <summary>Seconds of real time before an interstitial's close control appears.</summary>
    public float InterstitialCloseDelay { get; set; } = 3f;
    /// <summary>Seconds of real time a rewarded video runs before it grants its reward.</summary>
    public float RewardedVideoSeconds { get; set; } = 6f;
    /// <summary>Seconds of real time the secondary network's video runs, and before its close control appears.</summary>
    public float VideoSeconds { get; set; } = 5f;
    public float VideoCloseDelay { get; set; } = 3f;
    /// <summary>What a rewarded video grants.</summary>
    public double RewardAmount { get; set; } = 10;
    public string RewardType { get; set; } = "coins";

    /// <summary>The application identifier the network was started with; null before <see cref="Initialize"/>.</summary>
    public string? AppId { get; private set; }
    public bool IsInitialized => AppId is not null;
    /// <summary>Kept for iOS builds; a desktop game is never sent to the background by an ad.</summary>
    public bool IosAppPauseOnBackground { get; set; }

    /// <summary>A full-window ad (interstitial, rewarded or secondary video) is on screen.</summary>
    public bool IsFullWindowAdUp => _card is not null;
    public AdFormat? FullWindowFormat => _card?.Format;
    public bool IsCloseControlVisible => _card?.CloseVisible ?? false;
    /// <summary>How far the video on screen has run, 0 to 1.</summary>
    public float VideoProgress => _card?.Progress ?? 0f;
    /// <summary>The close control of the full-window ad in GUI pixels, while it is shown.</summary>
    public Rect? CloseControlRect => _card is { CloseVisible: true } ? AdLayout.Close(Width, Height) : null;
    /// <summary>Banners on screen, oldest first.</summary>
    public IReadOnlyList<BannerView> VisibleBanners => _banners.Where(static b => b.IsVisible).ToList();
    /// <summary>How many secondary-network videos have been shown.</summary>
    public int VideosShown { get; private set; }

    /// <summary>Where a banner sits on the current screen, in GUI pixels.</summary>
    public Rect BannerRect(BannerView banner) => AdLayout.Banner(banner.Size, banner.Position, Width, Height);

    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        _world.Log.Info($"Ads: house network started for application {AppId}");
    }

    /// <summary>Runs a callback on the main thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _posted.Enqueue(callback);
    }

    public bool IsVideoReady(string placement) => Policy.IsVideoReady(placement);

    // ---- called by the ad objects ----

    internal void Register(BannerView banner) => _banners.Add(banner);

    internal void StartLoad(AdUnit unit, AdRequest request)
    {
        _loads.RemoveAll(l => l.Unit == unit);
        // a banner keeps its old ad on screen until the new one is in
        if (unit is not BannerView) unit.HasLoaded = false;
        _loads.Add(new PendingLoad(unit, Policy.Fill(unit.Format, unit.AdUnitId, request)));
    }

    internal void Forget(AdUnit unit)
    {
        _loads.RemoveAll(l => l.Unit == unit);
        if (unit is BannerView banner)
        {
            _banners.Remove(banner);
            if (_pressedBanner == banner) _pressedBanner = null;
        }
        if (_card?.Unit == unit) CloseCard(raiseClosed: false);
    }

    internal void ShowInterstitial(InterstitialAd ad)
    {
        if (!ad.IsLoaded())
        {
            _world.Log.Warning($"Ads: interstitial {ad.AdUnitId} has not loaded; nothing to show");
            return;
        }
        if (_card is not null)
        {
            _world.Log.Warning($"Ads: interstitial {ad.AdUnitId} not shown: another ad is on screen");
            return;
        }
        ad.HasLoaded = false;
        OpenCard(new AdCard(AdFormat.Interstitial, ad, InterstitialCloseDelay, 0f));
        PostFor(ad, ad.RaiseOpening);
    }

    internal void ShowRewarded(RewardedAd ad)
    {
        if (!ad.IsLoaded())
        {
            PostFor(ad, () => ad.RaiseFailedToShow("The rewarded ad has not loaded"));
            return;
        }
        if (_card is not null)
        {
            PostFor(ad, () => ad.RaiseFailedToShow("Another ad is on screen"));
            return;
        }
        ad.HasLoaded = false;
        OpenCard(new AdCard(AdFormat.Rewarded, ad, 0f, RewardedVideoSeconds));
        PostFor(ad, ad.RaiseOpening);
    }

    internal bool ShowVideo(string placement)
    {
        if (_card is not null || !Policy.IsVideoReady(placement)) return false;
        VideosShown++;
        OpenCard(new AdCard(AdFormat.Video, null, VideoCloseDelay, VideoSeconds));
        return true;
    }

    // ---- the frame ----

    void IWorldSystem.OnFrameStart(World world)
    {
        float dt = world.Clock.UnscaledDeltaTime;
        AdvanceLoads(dt);
        if (_card is not null) UpdateCard(dt);
        else UpdateBannerClick();
        while (_posted.TryDequeue(out var callback)) callback();
    }

    void IWorldSystem.OnGui(World world)
    {
        if (Gui.CurrentEventType != GuiEventType.Repaint) return;
        if (_card is null && !_banners.Exists(static b => b.IsVisible)) return;
        (_painter ??= new AdPainter()).Draw(this, _banners, _card, Width, Height);
    }

    private void AdvanceLoads(float dt)
    {
        if (_loads.Count == 0) return;
        foreach (var load in _loads.ToArray())
        {
            load.Remaining -= dt;
            if (load.Remaining > AdLayout.TimeEpsilon) continue;
            _loads.Remove(load);
            var unit = load.Unit;
            if (load.Fill.Error is { } message) PostFor(unit, () => unit.RaiseFailedToLoad(message));
            else
            {
                unit.HasLoaded = true;
                PostFor(unit, unit.RaiseLoaded);
            }
        }
    }

    private void UpdateCard(float dt)
    {
        var card = _card!;
        var input = _world.Input;
        card.Elapsed += dt;
        if (card.Length > 0f && card.Elapsed >= card.Length - AdLayout.TimeEpsilon)
        {
            if (card.Unit is RewardedAd rewarded)
            {
                double amount = RewardAmount;
                string type = RewardType;
                PostFor(rewarded, () => rewarded.RaiseEarnedReward(amount, type));
            }
            CloseCard(raiseClosed: true);
        }
        else if (card.CloseVisible)
        {
            var close = AdLayout.Close(Width, Height);
            var pointer = Pointer();
            if (input.GetMouseButtonDown(0) && close.Contains(pointer)) card.PressedOnClose = true;
            bool released = input.GetMouseButtonUp(0);
            if ((released && card.PressedOnClose && close.Contains(pointer)) || input.GetKeyUp(Key.Escape)) CloseCard(raiseClosed: true);
            else if (released) card.PressedOnClose = false;
        }
        // the frame's input was the ad's, the one that closed it too
        input.BlockForFrame();
    }

    private void UpdateBannerClick()
    {
        var input = _world.Input;
        if (_pressedBanner is { } pressed)
        {
            if (input.GetMouseButtonUp(0))
            {
                _pressedBanner = null;
                input.BlockForFrame();
                if (pressed.IsVisible && BannerRect(pressed).Contains(Pointer()))
                {
                    PostFor(pressed, pressed.RaiseOpening);
                    PostFor(pressed, pressed.RaiseClosed);
                }
            }
            else if (input.GetMouseButton(0)) input.BlockForFrame();
            else _pressedBanner = null;
            return;
        }
        if (!input.GetMouseButtonDown(0)) return;
        var pointer = Pointer();
        // the banner made last is drawn on top
        for (int i = _banners.Count - 1; i >= 0; i--)
        {
            var banner = _banners[i];
            if (!banner.IsVisible || !BannerRect(banner).Contains(pointer)) continue;
            _pressedBanner = banner;
            input.BlockForFrame();
            return;
        }
    }

    private void OpenCard(AdCard card)
    {
        _card = card;
        _pressedBanner = null;
        var input = _world.Input;
        // the player needs the pointer to close the ad
        _cursorWasLocked = input.CursorLocked;
        input.CursorLocked = false;
        input.BlockForFrame();
    }

    private void CloseCard(bool raiseClosed)
    {
        var card = _card;
        if (card is null) return;
        _card = null;
        _world.Input.CursorLocked = _cursorWasLocked;
        if (raiseClosed && card.Unit is { } unit) PostFor(unit, unit.RaiseClosed);
    }

    private void PostFor(AdUnit unit, Action raise) => _posted.Enqueue(() =>
    {
        if (!unit.IsDestroyed) raise();
    });

    private Vector2 Pointer()
    {
        var p = _world.Input.MousePosition;
        return new Vector2(p.X, Height - p.Y);
    }

    private int Width => _world.Backend.ScreenWidth;
    private int Height => _world.Backend.ScreenHeight;

    internal bool IsTestCard => _card?.Unit is { } u && AdTestIds.IsTestUnit(u.AdUnitId);
}
