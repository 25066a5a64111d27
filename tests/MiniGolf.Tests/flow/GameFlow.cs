using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.flow;

/// <summary>
/// The whole game as it ships, headless: the game's own scene list and content, prepared by the set-up
/// path every host uses, with the command line a player would give (and the address of a room service
/// on loopback, which the main menu connects to before single play goes offline). Every frame is one
/// physics step (0.02 s); input is scripted clicks, keys and strokes at the engine's input layer. It
/// records the hole states and the scenes loaded. The hubs, the networking client, the course length,
/// the menu state and the pause flag are its world's own.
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
    /// <param name="args">The game's command line, such as ["--scene", "5"].</param>
    /// <param name="server">The room service's address; one on loopback shared by the whole test run when null.</param>
    /// <param name="dataFolder">
    /// A data folder on disk, as `--data` gives the game: the world is then set up as the binary sets up
    /// its own (settings profile, settings and records files, the log file); its settings are those
    /// stored there.
    /// </param>
    public GameFlow(int width = 960, int height = 640, Action<MemorySettingsStore>? settings = null, string[]? course = null, string[]? args = null,
        string? server = null, string? dataFolder = null)
    {
        Scenes = course is null ? GameContent.loadSceneList() : ShortCourse(course);
        string[] data = dataFolder is null ? [] : ["--data", dataFolder];
        var commandLine = CommandLine.Parse(["--server", server ?? LoopbackRoomService.Address, .. data, .. args ?? []]);
        WorldOptions options;
        if (dataFolder is null)
        {
            var memory = new MemorySettingsStore();
            settings?.Invoke(memory);
            Settings = memory;
            options = new WorldOptions { Settings = memory, SceneList = Scenes, Log = Log, CommandLine = commandLine };
        }
        else
        {
            if (settings is not null) throw new ArgumentException("a game with a data folder keeps its own settings: give options on its command line", nameof(settings));
            options = GameSetup.CreateOptions(commandLine, console: Log) with { SceneList = Scenes };
            Settings = options.Settings!;
        }
        Host = new HeadlessHost(options, width, height)
        {
            FrameDelta = Step,
        };
        GameBootstrap.prepare(Host.World);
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
        int first = commandLine.StartScene ?? 0;
        Host.LoadScene(first);
        ScenesLoaded.Clear();
        // The main menu's buttons reach the connection manager once its first connection has answered.
        if (first == 0) WaitForMenu();
    }

    /// <summary>Runs frames until the main menu's buttons work: its first connection has answered and switched the connection manager on.</summary>
    public void WaitForMenu() =>
        Assert.True(StepUntilInRealTime(() => Scene == 0 && ConnectManager.Instance is not null, TimeSpan.FromSeconds(20)), "the main menu never heard back from the room service");

    /// <summary>Steps frames, letting real time pass between them, until the condition holds (for answers from the service's threads).</summary>
    public bool StepUntilInRealTime(Func<bool> condition, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > limit) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        return true;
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
    public ISettingsStore Settings { get; }
    public MemoryLog Log { get; } = new();
    public ScriptedInput Input => Host.Input;
    public int Scene => World.Scenes.CurrentIndex;

    /// <summary>Warnings and errors of the log.</summary>
    public IEnumerable<string> Problems => Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Line);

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
        WaitForMenu();
        ClickAndWait("TheMainMenu/SingleButton", "start");
        Assert.True(Host.StepUntil(() => Scene == 1, 5), "hole 1 never loaded");
        Host.Step();
    }

    public BallScript Ball => World.FindWithTag("Player")!.GetComponent<BallScript>()!;

    public GameScript Game => World.FindWithTag("Game")!.GetComponent<GameScript>()!;

    /// <summary>
    /// Runs frames until the aim camera has settled behind the ball and the ball takes aiming input. Online,
    /// the start of a hole waits on the service's answers, which come in real time however fast frames run.
    /// </summary>
    public void WaitForAim()
    {
        Assert.True(StepUntilInRealTime(() => Ball.getMode() == BallMode.AIM && Ball.isNotAiming(), TimeSpan.FromSeconds(15)), "the ball never became ready to aim");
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

    /// <summary>
    /// A hole from its start button to its score card: Start, one real stroke once the ball is ready,
    /// and, unless that holed the ball, the pause screen's give-up. The hole's scene stays loaded (a
    /// game that left it fails the test with the end of its log).
    /// </summary>
    public void PlayOneStrokeThenGiveUp(int hole)
    {
        ClickAndWait("InitScreen/StartButton", "start");
        WaitForAim();
        Stroke(5);
        Assert.Equal(1, Game.currentNumberOfStrokes);
        Assert.True(Host.StepUntil(() => Scene != hole || Ball.getMode() == BallMode.WIN || (Ball.getMode() == BallMode.AIM && Ball.isNotAiming()), 1500),
            $"hole {hole}: the stroke never came to rest");
        Assert.True(Scene == hole, $"hole {hole}: the game left for scene {Scene}:\n{string.Join("\n", Log.Entries.TakeLast(25).Select(e => e.Line))}");
        if (Ball.getMode() != BallMode.WIN)
        {
            Tap(Key.Escape);
            Settle();
            ClickAndWait("PauseScreen/GiveUpButton", "Give Up");
        }
        Assert.True(Host.StepUntil(() => States.Count > 0 && States[^1] == nameof(State.SHOWSCORE), 200), $"hole {hole}: no score card");
    }

    public void Dispose() => Host.Dispose();
}
