using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.WindowProbe;

/// <summary>
/// The main menu's look with the ad controller on the house network's test units, and a driver that
/// asks for ads: a bottom banner always, then an interstitial ("ads-interstitial") or a rewarded
/// video ("ads-rewarded") as soon as it can; "ads-banner" shows only the banner.
/// </summary>
public static class AdScene
{
    public static void Build(World world, string mode)
    {
        GameBootstrap.prepare(world);
        var network = AdNetwork.Of(world);
        network.Policy = new ScriptedAdPolicy { DelaySeconds = 0.2f };

        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0, 2, -6);
        camera.AddComponent<Camera>();

        var title = world.CreateObject("Title");
        title.Transform.Position = new Vector3(0.5f, 0.6f, 0);
        var text = title.AddComponent<GuiText>();
        text.Text = "MiniGolf";
        text.Font = Font.Find("Fonts/Title");
        text.Anchor = TextAnchor.MiddleCenter;
        text.Alignment = TextAlignment.Center;

        var ads = world.CreateObject("Ads");
        var controller = new AdsCallingScript { TestAD = true, useRwrdVideo = true, Banner_onDown = true };
        ads.AddComponent(controller);
        ads.AddComponent(new AdDriver { mode = mode });
    }

    private sealed class AdDriver : Component
    {
        public string mode = "";
        private int _frame;
        private bool _asked;

        protected override void OnFrame()
        {
            var c = AdsCallingScript.instanceRef!;
            _frame++;
            if (_frame == 2) c.ShowBanner();
            if (_asked || _frame < 30) return;
            if (mode == "ads-interstitial") { c.ShowSimpleAd(); _asked = true; }
            if (mode == "ads-rewarded") { c.ShowRewardedVideo(); _asked = true; }
        }
    }
}
