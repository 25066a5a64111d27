namespace MiniGolf.Engine;

/// <summary>How big a banner is.</summary>
public enum AdSize
{
    /// <summary>The standard banner, 320 x 50 pixels, centred on its edge.</summary>
    Banner,
    /// <summary>The smart banner: the full width of the window, its height chosen for the window's height.</summary>
    SmartBanner,
}
