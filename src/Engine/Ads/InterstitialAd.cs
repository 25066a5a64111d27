namespace MiniGolf.Engine;

/// <summary>
/// A full-window card: once loaded, <see cref="Show"/> puts it over the whole game, where it keeps
/// the game's input from the game until the player closes it with the close control that appears
/// after a few seconds (<see cref="AdNetwork.InterstitialCloseDelay"/>). One load shows once.
/// </summary>
public sealed class InterstitialAd : AdUnit
{
    public InterstitialAd(string adUnitId, AdNetwork? network = null) : base(AdFormat.Interstitial, adUnitId, network) { }

    /// <summary>The player left the game for the ad (the house network never does this).</summary>
    public event EventHandler? LeavingApplication;

    public bool IsLoaded() => HasLoaded && !IsDestroyed;

    /// <summary>Shows the loaded ad; without one, or while another full-window ad is up, it logs a warning and does nothing.</summary>
    public void Show() => Network.ShowInterstitial(this);

    internal void RaiseLeavingApplication() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}
