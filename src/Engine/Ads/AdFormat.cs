namespace MiniGolf.Engine;

/// <summary>The kinds of ad the ad layer serves.</summary>
public enum AdFormat
{
    /// <summary>A strip along the top or bottom edge of the window that stays while the game goes on.</summary>
    Banner,
    /// <summary>A full-window card the player closes once its close control has appeared.</summary>
    Interstitial,
    /// <summary>A full-window video that grants a reward when it has run to its end.</summary>
    Rewarded,
    /// <summary>The secondary video network's full-window video (no reward).</summary>
    Video,
}
