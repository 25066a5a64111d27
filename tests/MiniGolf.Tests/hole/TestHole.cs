using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.hole;

/// <summary>
/// A small hole built in code, loaded as any scene index of a list of 40 such holes: a flat floor
/// (top at y = 0) fenced by walls on the "Wall" layer, a mirror piece on the "triangle" layer along the
/// west side, the ball on the tee facing the cup 12 units north (+z), the hole controller, the main
/// camera with the aim camera, the score card and a par marker. Every frame is one physics step
/// (0.02 s). It records what its world's hubs saw.
/// </summary>
internal sealed class TestHole : IDisposable
{
    public const float Step = 0.02f;
    public const float EastWallX = 8f;
    public const float MirrorX = -8f;
    public static readonly Vector3 Tee = new(0f, 0.5f, 0f);
    public static readonly Vector3 CupPos = new(0f, 0f, 12f);

    private readonly HubRecorder _hubs;
    public List<string> States => _hubs.States;
    public List<string> BallModes => _hubs.BallModes;
    public List<string> MenuStates => _hubs.MenuStates;
    public List<(int Player, int Score)> Scores => _hubs.Scores;
    public List<(int Level, int Player)> LoadRequests => _hubs.LoadRequests;
    public int Finishes => _hubs.Finishes;
    public int NextScenes => _hubs.NextScenes;
    public int EffectsMade;

    public TestHole(int sceneIndex = 1, RuntimePlatform platform = RuntimePlatform.Desktop,
        Action<MemorySettingsStore>? settings = null, Action<World>? extra = null, int? par = 4,
        Action<SceneObject>? beforeBallScript = null, Action<World>? beforeLoad = null)
    {
        Settings = new MemorySettingsStore();
        settings?.Invoke(Settings);
        var scenes = new SceneList();
        for (int i = 0; i < 40; i++)
            scenes.Add($"hole{i}", w =>
            {
                BuildHole(w, par, beforeBallScript);
                extra?.Invoke(w);
            });
        Host = new HeadlessHost(new WorldOptions { Platform = platform, Settings = Settings, SceneList = scenes, Log = new MemoryLog() })
        {
            FrameDelta = Step,
        };

        GameBootstrap.prepare(Host.World);
        _hubs = new HubRecorder();
        beforeLoad?.Invoke(Host.World);

        Host.LoadScene(sceneIndex);
        Ball = World.FindWithTag("Player")!.GetComponent<BallScript>()!;
        Body = Ball.GetComponent<Rigidbody>()!;
        Game = World.FindWithTag("Game")!.GetComponent<GameScript>()!;
        AimCamera = World.FindObjectOfType<AimCamera>()!;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemorySettingsStore Settings { get; }
    public ScriptedInput Input => Host.Input;
    public BallScript Ball { get; }
    public Rigidbody Body { get; }
    public GameScript Game { get; }
    public AimCamera AimCamera { get; }
    public PhysicMaterial BallMaterial { get; } = new("ball", 0.4f, 0.4f, 0.3f);

    /// <summary>Runs the first frame, then presses the start button ("PLAY") and waits out the aim camera's glide.</summary>
    public void StartPlaying()
    {
        Host.Step();
        GameManager.enterState("PLAY");
        Assert.True(Host.StepUntil(Ball.isNotAiming, 100), "the aim camera never settled");
    }

    /// <summary>Holds the fire control for <paramref name="frames"/> frames and lets go; the shot leaves in the frame of the release.</summary>
    public void Shoot(int frames) => Strokes.Shoot(Host, frames);

    /// <summary>Strikes the ball at a given power along a heading, as the release of the fire control does.</summary>
    public void FireAt(float power, Vector3 heading) => Strokes.FireAt(Ball, power, heading);

    /// <summary>Steps until the ball leaves ACTION (or the time runs out); the seconds of game time that took.</summary>
    public float StepUntilRollEnds(float maxSeconds = 12f) => Strokes.StepUntilRollEnds(Host, Ball, Step, maxSeconds);

    public int StoredStrokes(int hole) => Settings.GetInt("GolfTotalHole" + hole, -1);

    public int Count(string state) => States.Count(s => s == state);

    public void Dispose() => Host.Dispose();

    private void BuildHole(World w, int? par, Action<SceneObject>? beforeBallScript)
    {
        Box(w, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), Layers.Default);
        Box(w, "EastWall", new Vector3(EastWallX + 0.5f, 1f, 0f), new Vector3(1f, 2f, 60f), Layers.Wall);
        Box(w, "Mirror", new Vector3(MirrorX - 0.5f, 1f, 0f), new Vector3(1f, 2f, 60f), Layers.Triangle);
        Box(w, "NorthWall", new Vector3(0f, 1f, 30.5f), new Vector3(60f, 2f, 1f), Layers.Wall);
        Box(w, "SouthWall", new Vector3(0f, 1f, -30.5f), new Vector3(60f, 2f, 1f), Layers.Wall);

        var cup = w.CreateObject("Cup");
        cup.Tag = "Hole";
        cup.Transform.Position = CupPos;

        var game = w.CreateObject("Game");
        game.Tag = "Game";
        game.AddComponent<AudioSource>();
        game.AddComponent<GameScript>();

        var camera = w.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        camera.AddComponent<AimCamera>();
        w.CreateObject("ScoreCard").AddComponent<ScoreState>();
        if (par is { } p) w.CreateObject("Par").AddComponent<ParScript>().par = p;

        var ball = w.CreateObject("Ball");
        ball.Tag = "Player";
        ball.Transform.Position = Tee;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        ball.AddComponent<SphereCollider>().Material = BallMaterial;
        ball.AddComponent<AudioSource>();
        beforeBallScript?.Invoke(ball);
        var script = ball.AddComponent<BallScript>();
        script.onWallHitGO = new CodeTemplate("hit", cw =>
        {
            EffectsMade++;
            return cw.CreateObject("hit effect");
        });
    }

    private static void Box(World w, string name, Vector3 position, Vector3 size, int layer)
    {
        var o = w.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
