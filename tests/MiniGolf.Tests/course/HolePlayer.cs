using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

/// <summary>
/// A hole of the game's scene list, loaded from its scene file with the game's assets as the game loads
/// it (every frame one physics step of 0.02 s), played stroke by stroke through the course check's own
/// <see cref="HoleRun"/>: the hole is started as its start screen starts it, and each stroke waits until
/// the ball takes aiming input, turns it to the shot's heading and fires it through the ball's own fire
/// with the shot's power. So a stroke the course check printed plays here exactly as it did there.
/// </summary>
internal sealed class HolePlayer : IDisposable
{
    private readonly HoleRun _run;

    public HolePlayer(int index)
    {
        _run = HoleRun.Open(GameContent.loadSceneList(), index);
        _run.Start();
        BallObject = World.FindWithTag("Player")!;
        Ball = BallObject.GetComponent<BallScript>()!;
        Game = World.FindWithTag("Game")!.GetComponent<GameScript>()!;
    }

    public World World => _run.World;
    public SceneObject BallObject { get; }
    public BallScript Ball { get; }
    public GameScript Game { get; }
    public int Strokes => Game.currentNumberOfStrokes;
    public bool Holed => Ball.hasWon();

    /// <summary>Runs frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) _run.Step();
    }

    /// <summary>Plays one stroke; false when the hole was over already.</summary>
    public bool Play(Shot shot)
    {
        if (Holed || _run.Over) return false;
        _run.Play(shot);
        return true;
    }

    /// <summary>Plays the shots in turn until the ball drops in; the strokes it took.</summary>
    public int PlayAll(IEnumerable<Shot> shots)
    {
        foreach (var s in shots)
        {
            if (Holed) break;
            Play(s);
        }
        return Strokes;
    }

    public void Dispose() => _run.Dispose();
}
