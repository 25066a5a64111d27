using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Networking;
using MiniGolf.Tests.hole;

namespace MiniGolf.Tests.menus;

/// <summary>
/// The small test hole with the game's screen templates (start, play, pause, score card, results),
/// a real camera and a text fitter, in single play (the offline room of one) or as if online. The
/// hole's own bare score card is switched off so the template's card is the one the hole shows.
/// </summary>
internal sealed class HoleWithScreens : IDisposable
{
    public static readonly string[] ScreenTemplates = ["InitScreen", "PlayScreen", "PauseScreen", "ScoreCard", "ResultsScreen"];

    private static readonly SceneFileLoader Loader = new(Path.Combine(AppContext.BaseDirectory, "Content"));

    public HoleWithScreens(bool offline = true, int sceneIndex = 1, Action<MemorySettingsStore>? settings = null,
        int width = 960, int height = 640, int? par = 4)
    {
        ComponentTypes.RegisterAssembly(typeof(GameScript).Assembly);
        Hole = new TestHole(sceneIndex, settings: settings, par: par, beforeLoad: _ =>
        {
            if (!offline) return;
            Net.Client.OfflineMode = true;
            Net.Client.JoinRandomRoom();
        }, extra: w =>
        {
            var bare = w.Find("ScoreCard")!;
            bare.GetComponent<ScoreState>()!.Enabled = false;
            bare.Name = "Bare score card";
            w.Find("Main Camera")!.AddComponent<Camera>();
            w.CreateObject("Text fitter").AddComponent<FontResizer>();
            MenuAssets.register(w);
            foreach (var name in ScreenTemplates) Loader.LoadTemplate(name).Build(w);
        });
        Hole.Host.Backend.ScreenWidth = width;
        Hole.Host.Backend.ScreenHeight = height;
    }

    /// <summary>The local player's ID in the room, as the hole reports it.</summary>
    public static int Me => Net.Client.LocalPlayer.ID;

    public TestHole Hole { get; }
    public HeadlessHost Host => Hole.Host;
    public World World => Hole.World;

    public T Screen<T>() where T : BaseMenuState => World.FindObjectOfType<T>()!;

    public SceneObject Object(string path) => World.Find(path) ?? throw new InvalidOperationException($"no active object {path}");

    public string Text(string path) => Object(path).GetComponent<GuiText>()!.Text;

    /// <summary>Clicks the middle of a button and waits until its press has gone out.</summary>
    public void Click(string path)
    {
        var p = Object(path).Transform.Position;
        Hole.Input.MousePosition = new Vector2(p.X * Host.Backend.ScreenWidth, p.Y * Host.Backend.ScreenHeight);
        Hole.Input.PressMouse(0);
        Host.Step();
        Hole.Input.ReleaseMouse(0);
        Host.Step(10);
    }

    /// <summary>Long enough for any slide to end.</summary>
    public void Settle() => Host.Step(40);

    public bool Shown(BaseMenuState screen) => screen.isOn && !screen.isSliding && screen.Transform.LocalPosition == screen.endPos;

    public bool Hidden(BaseMenuState screen) => !screen.isOn && !screen.isSliding && screen.Transform.LocalPosition == screen.startPos;

    public void Dispose() => Hole.Dispose();
}
