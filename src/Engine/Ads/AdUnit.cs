namespace MiniGolf.Engine;

/// <summary>
/// One ad object of the house network (a banner, an interstitial or a rewarded ad) for one ad-unit
/// identifier. Loading takes a moment of real time and may fail; the outcome, and everything else
/// the ad reports, arrives through its events, always on the main thread at the start of a frame,
/// never from inside the call that caused it. A destroyed ad raises nothing more.
/// </summary>
public abstract class AdUnit
{
    private protected AdUnit(AdFormat format, string adUnitId, AdNetwork? network)
    {
        Format = format;
        AdUnitId = adUnitId ?? "";
        Network = network ?? AdNetwork.Of(World.Current);
    }

    public AdFormat Format { get; }
    public string AdUnitId { get; }
    public AdNetwork Network { get; }
    public bool IsDestroyed { get; private set; }

    /// <summary>An ad has loaded and has not been used up yet.</summary>
    internal bool HasLoaded { get; set; }

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? FailedToLoad;
    /// <summary>The ad takes the player's attention (a full-window ad opens, a banner is clicked).</summary>
    public event EventHandler? Opening;
    /// <summary>The player has come back to the game.</summary>
    public event EventHandler? Closed;

    /// <summary>Starts loading an ad; a load already under way is dropped for this one.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        Network.StartLoad(this, request);
    }

    /// <summary>Drops the ad: it leaves the screen and raises nothing more.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        HasLoaded = false;
        Network.Forget(this);
    }

    internal void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    internal void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdErrorEventArgs(message));
    internal void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);

    public override string ToString() => $"{Format} {AdUnitId}";
}
