namespace MiniGolf.Engine;

/// <summary>
/// The secondary video network of the running world: whether it has a video ready for a placement,
/// and showing it as a full-window card (no reward, a close control after a few seconds).
/// </summary>
public static class VideoAds
{
    public const string DefaultPlacement = "video";

    public static bool IsReady(string placement = DefaultPlacement) => AdNetwork.Of(World.Current).IsVideoReady(placement);

    /// <summary>Shows the video when one is ready and no other full-window ad is up; false when it does not.</summary>
    public static bool Show(string placement = DefaultPlacement) => AdNetwork.Of(World.Current).ShowVideo(placement);
}
