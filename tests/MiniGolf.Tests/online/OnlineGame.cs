using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Networking;
using MiniGolf.Networking.Online;
using MiniGolf.Server.Tests;

namespace MiniGolf.Tests.online;

/// <summary>
/// One headless game, online through the game's SignalR transport to a room service that the test runs
/// on loopback. Scene 0 is a main menu as the game lays it out (the lobby helper that makes the first
/// connection and switches on the connection manager's object, and the helper that hands the menu's
/// commands to the manager); scenes 1 to 3 are small holes built in code with the game's start screen,
/// play screen and score card, and a cup whose trigger ends the hole. Every frame is one physics step
/// unless a test asks for longer ones. The hubs, the menu state and the networking client are its world's own.
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    public const int ViewID = 1;
    public const float Step = 0.02f;
    public static readonly Vector3 Tee = new(0f, 0.5f, 0f);
    public static readonly Vector3 CupPos = new(0f, 0f, 5f);

    public readonly List<int> ScenesLoaded = [];

    private static readonly SceneFileLoader Loader = new(Path.Combine(AppContext.BaseDirectory, "Content"));

    public int StartHoles;
    public int EveryoneFinished;
    public int TimesUp;

    public OnlineGame(Uri hub)
    {
        var scenes = new SceneList().Add("golf_menu", BuildMenu).Add("hole1", BuildHole).Add("hole2", BuildHole).Add("hole3", BuildHole);
        var commandLine = CommandLine.Parse(["--server", hub.ToString()]);
        Host = new HeadlessHost(new WorldOptions { SceneList = scenes, Log = Log, Settings = Settings, CommandLine = commandLine }) { FrameDelta = Step };
        GameBootstrap.prepare(Host.World);
        Client = Net.Client;
        Host.World.Scenes.SceneLoaded += ScenesLoaded.Add;
        GolfManager.onStartHole += onStartHole;
        GolfManager.onEveryoneFinishedHole += onEveryoneFinished;
        GolfManager.onTimesUp += onTimesUp;
        Host.LoadScene(0);
        ScenesLoaded.Clear();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLog Log { get; } = new();
    public MemorySettingsStore Settings { get; } = new();
    /// <summary>This game's networking client (its world's).</summary>
    public NetworkClient Client { get; }
    public int Scene => World.Scenes.CurrentIndex;
    public ConnectManager? Manager => Here(() => ConnectManager.Instance);
    /// <summary>The shot clock's text on the manager in use.</summary>
    public GuiText Clock => Manager!.GetComponentInChildren<GuiText>()!;
    public string ClockText => Clock.Text;
    public BallScript Ball => Here(() => World.FindWithTag("Player")!.GetComponent<BallScript>()!);
    public GameScript Game => Here(() => World.FindWithTag("Game")!.GetComponent<GameScript>()!);

    /// <summary>
    /// Runs game code outside a frame. The game's world is current per thread, and an async test
    /// goes on after an await on whichever thread it is given.
    /// </summary>
    public T Here<T>(Func<T> code)
    {
        World.MakeCurrent();
        return code();
    }

    /// <summary>A touch button's command, as the button raises it.</summary>
    public void Press(string command) => Here(() =>
    {
        BaseGameManager.buttonPress(command);
        return 0;
    });

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Line);

    /// <summary>Whether the object at that path (such as "InitScreen/StartButton") is active.</summary>
    public bool Shown(string path) => World.Find(path) is not null;

    /// <summary>Steps frames, with real time between them for the network, until the condition holds.</summary>
    public async Task StepUntil(Func<bool> condition, string what, float? delta = null)
    {
        var give = DateTime.UtcNow + Eventually.Timeout;
        while (!Here(condition))
        {
            if (DateTime.UtcNow > give) Assert.Fail($"Gave up waiting for {what}; log: {string.Join(" | ", Log.Lines.TakeLast(15))}");
            Host.Step(1, delta);
            await Task.Delay(2);
        }
    }

    /// <summary>Steps a number of frames, letting the network run between them.</summary>
    public async Task StepFor(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            await Task.Delay(2);
        }
        World.MakeCurrent();
    }

    /// <summary>The main menu has made its first connection and switched on the connection manager.</summary>
    public Task MenuReady() => StepUntil(() => Scene == 0 && Manager is { IsActiveAndEnabled: true } && Client.InRoom, "the main menu's first connection");

    /// <summary>After the start command: waits out the aim camera, then strikes the ball towards the cup, as the release of the fire control does.</summary>
    public async Task PlayIntoTheCup()
    {
        await StepUntil(Ball.isNotAiming, "the aim camera's glide");
        var ball = Ball;
        World.MakeCurrent();
        ball.Transform.Rotation = EulerMath.LookRotation(Vector3.UnitZ, Vector3.UnitY);
        ball.m_currentPower = 1f;
        ball.fireBall(ball.ballForce);
        await StepUntil(() => ball.hasWon() || ball.getMode() != BallMode.ACTION, "the end of the roll");
        Assert.True(ball.hasWon(), $"the ball stopped short of the cup, at {ball.Transform.Position}");
    }

    private void onStartHole() => StartHoles++;
    private void onEveryoneFinished() => EveryoneFinished++;
    private void onTimesUp() => TimesUp++;

    public void Dispose() => Host.Dispose();

    // ---- the scenes ----

    /// <summary>The main menu: its lobby helper, the command helper, and the manager's object, switched off until the first connection.</summary>
    private static void BuildMenu(World w)
    {
        var manager = w.CreateObject("ConnectManager");
        manager.SetActive(false);
        manager.AddComponent(new NetworkView { ViewID = ViewID });
        manager.AddComponent<ConnectManager>();
        var clock = w.CreateObject("CLOCK");
        clock.Transform.SetParent(manager.Transform);
        clock.AddComponent<GuiText>();

        w.CreateObject("NetworkCreate").AddComponent<NetworkCreate>().connectManager = manager;
        w.CreateObject("NetworkEvents").AddComponent<NetworkEvents>();
    }

    /// <summary>A flat walled hole: the ball on the tee facing the cup 5 units north, the hole controller, the aim camera, the par marker and the screens.</summary>
    private static void BuildHole(World w)
    {
        Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Layers.Default);
        Box(w, "NorthWall", new Vector3(0f, 1f, 30.5f), new Vector3(60f, 2f, 1f), Layers.Wall);
        Box(w, "SouthWall", new Vector3(0f, 1f, -30.5f), new Vector3(60f, 2f, 1f), Layers.Wall);
        Box(w, "EastWall", new Vector3(30.5f, 1f, 0f), new Vector3(1f, 2f, 60f), Layers.Wall);
        Box(w, "WestWall", new Vector3(-30.5f, 1f, 0f), new Vector3(1f, 2f, 60f), Layers.Wall);

        var cup = w.CreateObject("Cup");
        cup.Tag = "Hole";
        cup.Transform.Position = CupPos;
        var volume = w.CreateObject("Cup Volume");
        volume.Transform.Position = CupPos + new Vector3(0f, 0.5f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(2f, 1f, 2f);
        trigger.IsTrigger = true;
        volume.AddComponent<VictoryTrigger>();

        var game = w.CreateObject("Game");
        game.Tag = "Game";
        game.AddComponent<AudioSource>();
        game.AddComponent<GameScript>();

        var camera = w.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<AimCamera>();
        w.CreateObject("Par").AddComponent<ParScript>().par = 3;

        var ball = w.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Transform.Position = Tee;
        ball.AddComponent<Rigidbody>().Mass = 10f;
        ball.AddComponent<SphereCollider>().Material = new PhysicMaterial("ball", 0.4f, 0.4f, 0.3f);
        ball.AddComponent<AudioSource>();
        ball.AddComponent<BallScript>();

        MenuAssets.register(w);
        foreach (var name in new[] { "InitScreen", "PlayScreen", "ScoreCard" }) Loader.LoadTemplate(name).Build(w);
    }

    private static void Box(World w, string name, Vector3 position, Vector3 size, int layer)
    {
        var o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
