using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.flow;

/// <summary>
/// The whole game as it ships, headless: the game's own scene list and content, set up as the game
/// sets itself up, starting in the main menu without a game service (so its first connection fails
/// and the connection manager switches on at once). Every frame is one physics step (0.02 s); input is
/// scripted clicks, keys and strokes. It records the hole states and the scenes loaded. The hubs, the
/// networking client, the course length, the menu state and the pause flag are its world's own.
/// </summary>
internal sealed class GameFlow : IDisposable
{
    public const float Step = 0.02f;

    public readonly List<string> States = [];
    public readonly List<int> ScenesLoaded = [];
    public readonly List<string> Commands = [];

    /// <param name="course">
    /// Hole scenes to play as the whole course, in order, instead of the game's full list: the list is
    /// then the main menu, these holes and the transition scene, and the holes' way on is pointed at
    /// the transition scene's index in that shorter list.
    /// </param>
    public GameFlow(int width = 960, int height = 640, Action<MemorySettingsStore>? settings = null, string[]? course = null)
    {
        settings?.Invoke(Settings);
        Scenes = course is null ? GameContent.loadSceneList() : ShortCourse(course);
        Host = new HeadlessHost(new WorldOptions { Settings = Settings, SceneList = Scenes, Log = Log }, width, height)
        {
            FrameDelta = Step,
        };
        GameContent.setUp(Host.World, Scenes);
        Net.Client.Attach(Host.World);
        Host.World.Scenes.SceneLoaded += ScenesLoaded.Add;
        if (course is not null)
        {
            int transition = Scenes.IndexOf(GameContent.TRANSITION_SCENE);
            Host.World.Scenes.SceneLoaded += _ =>
            {
                foreach (var t in World.FindObjectsOfType<TransitionScript>()) t.sceneIndex = transition;
            };
        }
        GameManager.onEnterState += States.Add;
        BaseGameManager.onButtonPress += Commands.Add;
        Host.LoadScene(0);
        ScenesLoaded.Clear();
    }

    private static SceneList ShortCourse(string[] holes)
    {
        var loader = new SceneFileLoader(GameContent.folder);
        var list = new SceneList();
        foreach (var name in (string[])["golf_menu", .. holes, GameContent.TRANSITION_SCENE])
            list.Add(name, w => loader.LoadScene(w, name));
        return list;
    }

    public SceneList Scenes { get; }
    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemorySettingsStore Settings { get; } = new();
    public MemoryLog Log { get; } = new();
    public ScriptedInput Input => Host.Input;
    public int Scene => World.Scenes.CurrentIndex;

    /// <summary>Warnings and errors of the log, but for the main menu's connection failing: there is no game service here.</summary>
    public IEnumerable<string> Problems => Log.Entries
        .Where(e => e.Level >= LogLevel.Warning && !e.Line.StartsWith("Network: Cannot connect", StringComparison.Ordinal))
        .Select(e => e.Line);

    public SceneObject Object(string path) => World.Find(path) ?? throw new InvalidOperationException($"no active object {path} in scene {Scene}");

    public string Text(string path) => Object(path).GetComponent<GuiText>()!.Text;

    public T Screen<T>() where T : BaseMenuState => World.FindObjectOfType<T>()!;

    public bool Shown(BaseMenuState screen) => screen.isOn && !screen.isSliding && screen.Transform.LocalPosition == screen.endPos;

    /// <summary>Long enough for any slide to end.</summary>
    public void Settle() => Host.Step(40);

    /// <summary>Clicks the middle of a button: the press goes down for one frame and is let go.</summary>
    public void Click(string path)
    {
        var p = Object(path).Transform.Position;
        Input.MousePosition = new Vector2(p.X * Host.Backend.ScreenWidth, p.Y * Host.Backend.ScreenHeight);
        Input.PressMouse(0);
        Host.Step();
        Input.ReleaseMouse(0);
    }

    /// <summary>Clicks a button and runs frames until its command has gone out (the main menu's buttons wait a second).</summary>
    public void ClickAndWait(string path, string command)
    {
        int before = Commands.Count(c => c == command);
        Click(path);
        Assert.True(Host.StepUntil(() => Commands.Count(c => c == command) > before, 100), $"{path} never raised \"{command}\"");
    }

    /// <summary>Presses and lets go of a key, one frame down.</summary>
    public void Tap(Key key)
    {
        Input.HoldKey(key);
        Host.Step();
        Input.ReleaseKey(key);
    }

    /// <summary>Single play from the main menu's button, up to the first frame of hole 1.</summary>
    public void StartSinglePlay()
    {
        Host.Step(2);
        ClickAndWait("TheMainMenu/SingleButton", "start");
        Assert.True(Host.StepUntil(() => Scene == 1, 5), "hole 1 never loaded");
        Host.Step();
    }

    public BallScript Ball => World.FindWithTag("Player")!.GetComponent<BallScript>()!;

    public GameScript Game => World.FindWithTag("Game")!.GetComponent<GameScript>()!;

    /// <summary>Runs frames until the aim camera has settled behind the ball and the ball takes aiming input.</summary>
    public void WaitForAim()
    {
        Assert.True(Host.StepUntil(() => Ball.getMode() == BallMode.AIM && Ball.isNotAiming(), 200), "the ball never became ready to aim");
    }

    /// <summary>Holds the fire control for <paramref name="frames"/> frames and lets go; the ball starts facing the cup.</summary>
    public void Stroke(int frames)
    {
        Input.PressMouse(0);
        Host.Step(frames);
        Input.ReleaseMouse(0);
        Host.Step();
    }

    public int StoredStrokes(int hole) => Settings.GetInt("GolfTotalHole" + hole, -1);

    public void Dispose() => Host.Dispose();
}
