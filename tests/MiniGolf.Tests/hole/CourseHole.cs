using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.hole;

/// <summary>
/// The test hole (hole/TestHole.json: a long straight fairway with a block, a pond and a hill, made
/// by hand rather than from a layout), loaded as the game loads a hole scene, with the game's
/// templates and assets, in the place of hole 1 of the game's scene list. Every frame is one physics
/// step (0.02 s). It records what its world's hubs saw.
/// </summary>
internal sealed class CourseHole : IDisposable
{
    public const float Step = 0.02f;
    public const int HoleIndex = 1;

    private readonly HubRecorder _hubs;
    public List<string> States => _hubs.States;
    public List<string> BallModes => _hubs.BallModes;
    public List<(int Player, int Score)> Scores => _hubs.Scores;
    public int Finishes => _hubs.Finishes;

    /// <param name="beforeLoad">Runs in the hole's world before its scene loads.</param>
    public CourseHole(Action<World>? beforeLoad = null)
    {
        Settings = new MemorySettingsStore();
        Host = new HeadlessHost(new WorldOptions { Settings = Settings, SceneList = SceneListWithTestHole(), Log = new MemoryLog() })
        {
            FrameDelta = Step,
        };
        GameBootstrap.prepare(Host.World);

        _hubs = new HubRecorder();
        beforeLoad?.Invoke(Host.World);

        Host.LoadScene(HoleIndex);
        BallObject = World.FindWithTag("Player")!;
        Ball = BallObject.GetComponent<BallScript>()!;
        Body = BallObject.GetComponent<Rigidbody>()!;
        Game = World.FindWithTag("Game")!.GetComponent<GameScript>()!;
        Cup = World.FindWithTag("Hole")!;
    }

    /// <summary>The game's scene list with the test hole for hole 1.</summary>
    private static SceneList SceneListWithTestHole()
    {
        var game = GameContent.loadSceneList();
        var loader = new SceneFileLoader(GameContent.folder);
        var path = Path.Combine(AppContext.BaseDirectory, "hole", "TestHole.json");
        var list = new SceneList();
        foreach (var scene in game.Scenes)
            list.Add(scene.Name, scene.Index == HoleIndex ? world => loader.LoadSceneFile(world, path) : scene.Build);
        return list;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemorySettingsStore Settings { get; }
    public ScriptedInput Input => Host.Input;
    public SceneObject BallObject { get; }
    public BallScript Ball { get; }
    public Rigidbody Body { get; }
    public GameScript Game { get; }
    public SceneObject Cup { get; }

    /// <summary>Starts the hole as its start button does once the hole's first frame has run, then runs frames until the aim camera has settled: the ball takes aiming input.</summary>
    public void WaitForAim()
    {
        if (!States.Contains(nameof(State.PLAY)))
        {
            Assert.True(Host.StepUntil(() => States.Contains(nameof(State.INIT)), 5), "the hole never announced INIT");
            BaseGameManager.buttonPress("start");
        }
        Assert.True(Host.StepUntil(() => Ball.getMode() == BallMode.AIM && Ball.isNotAiming(), 200), "the ball never became ready to aim");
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
}
