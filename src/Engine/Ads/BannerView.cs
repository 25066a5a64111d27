namespace MiniGolf.Engine;

/// <summary>
/// A banner at the top or bottom edge of the window. It shows itself once it has loaded and stays
/// until destroyed; it does not move once made. A click on it is the banner's and raises
/// <see cref="AdUnit.Opening"/> and <see cref="AdUnit.Closed"/> (the house network has no page to
/// leave the game for, so it never raises <see cref="LeavingApplication"/>).
/// </summary>
public sealed class BannerView : AdUnit
{
    public BannerView(string adUnitId, AdSize size, AdPosition position, AdNetwork? network = null)
        : base(AdFormat.Banner, adUnitId, network)
    {
        Size = size;
        Position = position;
        Network.Register(this);
    }

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>Loaded and not destroyed: on screen.</summary>
    public bool IsVisible => HasLoaded && !IsDestroyed;

    /// <summary>The player left the game for the ad.</summary>
    public event EventHandler? LeavingApplication;

    internal void RaiseLeavingApplication() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}
