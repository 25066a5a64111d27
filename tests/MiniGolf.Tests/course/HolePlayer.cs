using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

/// <summary>One stroke: a heading in degrees from north (+z) towards east (+x), and the shot's power (0.001 to 1).</summary>
public readonly record struct Shot(float Heading, float Power)
{
    public override string ToString() => $"{Heading:0.#}° at {Power:0.###}";
}

/// <summary>
/// A hole of the game's scene list, loaded from its scene file with the game's assets as the game loads
/// it (every frame one physics step of 0.02 s), played stroke by stroke: each stroke waits until the ball
/// takes aiming input, turns it to the shot's heading and fires it through the ball's own fire with the
/// shot's power, then runs until the ball can be aimed again or has dropped in.
/// </summary>
internal sealed class HolePlayer : IDisposable
{
    public const float Step = 0.02f;

    public HolePlayer(int index)
    {
        Host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), SceneList = GameContent.loadSceneList(), Log = new MemoryLog() })
        {
            FrameDelta = Step,
        };
        GameBootstrap.prepare(Host.World);
        Host.LoadScene(index);
        Host.Step(); // the hole controller's first frame: it takes the hole's par
        BaseGameManager.buttonPress("start"); // the start screen's button
        BallObject = World.FindWithTag("Player")!;
        Ball = BallObject.GetComponent<BallScript>()!;
        Game = World.FindWithTag("Game")!.GetComponent<GameScript>()!;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject BallObject { get; }
    public BallScript Ball { get; }
    public GameScript Game { get; }
    public int Strokes => Game.currentNumberOfStrokes;
    public bool Holed => Ball.hasWon();

    /// <summary>Plays one stroke; false when the ball never became ready to aim (the hole is over).</summary>
    public bool Play(Shot shot)
    {
        if (Holed || !Host.StepUntil(() => Holed || (Ball.getMode() == BallMode.AIM && Ball.isNotAiming()), 600)) return false;
        if (Holed) return false;
        float a = shot.Heading * MathF.PI / 180f;
        BallObject.Transform.Rotation = EulerMath.LookRotation(new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), Vector3.UnitY);
        Ball.m_currentPower = shot.Power;
        Ball.fireBall(shot.Power * Ball.ballForce);
        // the roll (at most 10 s), and a fall-out's wait to be put back
        Host.StepUntil(() => Holed || Ball.getMode() == BallMode.AIM, 1200);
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

    public void Dispose() => Host.Dispose();
}
