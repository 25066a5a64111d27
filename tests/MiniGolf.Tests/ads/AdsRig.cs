using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.ads;

/// <summary>
/// A headless world at 0.1 s a frame with the ad controller on an object of its own, its pop-up a
/// hidden child, on the house network with scripted answers (loads take 0.3 s and fill unless told
/// otherwise). The controller has had its first frame. Disposing the world unregisters the controller.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const float DELTA = 0.1f;

    public AdsRig(Action<AdsCallingScript>? setUp = null, CommandLine? commandLine = null, ISettingsStore? settings = null, Action<World>? alsoBuild = null)
    {
        Host = new HeadlessHost(new WorldOptions { Log = Log, CommandLine = commandLine ?? CommandLine.Empty, Settings = settings ?? new MemorySettingsStore() })
        {
            FrameDelta = DELTA,
        };
        Network.Policy = Policy;
        Host.Build(w =>
        {
            var obj = w.CreateObject("Ads");
            PopUp = w.CreateObject("PopUp");
            PopUp.Transform.SetParent(obj.Transform);
            PopUp.AddComponent<EnableCounter>();
            PopUp.SetActive(false);
            Ads = new AdsCallingScript { appId = "app", BannerId = "banner", interId = "inter", RwrdVideoId = "rewarded", popUp_ = PopUp };
            setUp?.Invoke(Ads);
            obj.AddComponent(Ads);
            alsoBuild?.Invoke(w);
        });
        Host.Step();
    }

    public MemoryLog Log { get; } = new();
    public ScriptedAdPolicy Policy { get; } = new() { DelaySeconds = 0.3f };
    public HeadlessHost Host { get; }
    public AdsCallingScript Ads { get; private set; } = null!;
    public SceneObject PopUp { get; private set; } = null!;
    public AdNetwork Network => AdNetwork.Of(Host.World);
    public int PopUpShows => PopUp.GetComponent<EnableCounter>()!.Enables;

    public int Count(string line) => Log.Lines.Count(l => l == line);

    public IEnumerable<string> LoadsOf(AdFormat format) => Policy.Loads.Where(l => l.Format == format).Select(l => l.AdUnitId);

    /// <summary>Steps until the line has been logged; false if not within the limit.</summary>
    public bool StepUntilLogged(string line, int maxFrames = 50) => Host.StepUntil(() => Log.Lines.Contains(line), maxFrames);

    /// <summary>Presses and releases the left button on a GUI-pixel point (origin top-left), a frame each.</summary>
    public void Click(Vector2 guiPoint)
    {
        Host.Input.MousePosition = new Vector2(guiPoint.X, Host.Backend.ScreenHeight - guiPoint.Y);
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    /// <summary>Waits for the full-window ad's close control and clicks it.</summary>
    public void CloseFullWindowAd()
    {
        Assert.True(Host.StepUntil(() => Network.IsCloseControlVisible, 100));
        Click(Network.CloseControlRect!.Value.Center);
        Assert.False(Network.IsFullWindowAdUp);
    }

    public void Dispose() => Host.Dispose();

    public sealed class EnableCounter : Component
    {
        public int Enables;
        protected override void OnEnable() => Enables++;
    }
}
