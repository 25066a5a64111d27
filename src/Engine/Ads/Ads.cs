namespace MiniGolf.Engine;

/// <summary>The running world's ad network (see <see cref="AdNetwork"/>): set-up calls.</summary>
public static class Ads
{
    public static AdNetwork Network => AdNetwork.Of(World.Current);

    /// <summary>Starts the network for an application; ads load with or without it.</summary>
    public static void Initialize(string appId) => Network.Initialize(appId);

    /// <summary>On iOS, whether the game is paused in the background while an ad is on screen; kept, and without effect elsewhere.</summary>
    public static void SetIosAppPauseOnBackground(bool pause) => Network.IosAppPauseOnBackground = pause;
}
