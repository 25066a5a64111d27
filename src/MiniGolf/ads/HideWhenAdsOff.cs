using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Takes its object (the ad buttons under it) off the screen when ads are off (--no-ads, or the "NoAds" setting at 1).</summary>
public class HideWhenAdsOff : Component
{
    protected override void OnFirstFrame()
    {
        if (AdsCallingScript.adsOff()) SceneObject.SetActive(false);
    }
}
