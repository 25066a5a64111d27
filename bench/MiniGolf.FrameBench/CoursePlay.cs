using MiniGolf.Engine;

namespace MiniGolf.FrameBench;

/// <summary>What the game is showing while a frame is measured.</summary>
internal enum Phase
{
    /// <summary>The main menu.</summary>
    Menu,
    /// <summary>A hole's start screen, the orbit camera circling the hole.</summary>
    Start,
    /// <summary>The aim camera gliding behind the ball, then aiming with the power bar and the trail.</summary>
    Aim,
    /// <summary>From the strike until the roll ends (or a few seconds), the follow cameras.</summary>
    Stroke,
    /// <summary>The score card over the hole.</summary>
    Score,
    /// <summary>The transition scene on the way to the next hole.</summary>
    Transition,
}

/// <summary>
/// Plays the course through the game's own code, as a player would: waits on the main menu and presses
/// single play, then on each hole waits on the start screen and presses Start, waits for the aim camera
/// and aims for a while, strikes the ball towards the cup at half power (the ball's own fire), lets it roll,
/// holes it (the ball's own victory) for the score card, presses Next, and goes through the transition
/// scene to the next hole. After the last hole it quits. Holes left out of the run are passed through at
/// once. It runs first in each frame (a world system), so whatever it does happens as at the start of a
/// frame; it allocates nothing while a phase goes on.
/// </summary>
internal sealed class CoursePlay(BenchPlan plan, Action<string> fail) : IWorldSystem
{
    private double _phaseStart, _aimReadyAt = -1;
    private int _lastScene = -2;

    public int Order => 0; // after the frame recorder, before the networking queue (100) and physics (200)

    /// <summary>The phase of the frame now starting.</summary>
    public Phase Phase { get; private set; } = Phase.Menu;

    /// <summary>The scene the frame is counted under: 0 the menu, else the hole played (or being left, in the transition).</summary>
    public int Hole { get; private set; }

    /// <summary>Real seconds since the phase began (the first ones are warm-up, not counted as steady).</summary>
    public double PhaseSeconds(World world) => world.Clock.RealtimeSinceStartup - _phaseStart;

    /// <summary>True while the hole's frames are measured (holes left out of the run are passed through).</summary>
    public bool Measuring => Hole == 0 || plan.Holes.Contains(Hole);

    public bool Done { get; private set; }

    public void OnFrameStart(World world)
    {
        if (Done) return;
        double now = world.Clock.RealtimeSinceStartup;
        int scene = world.Scenes.CurrentIndex;
        if (scene != _lastScene)
        {
            _lastScene = scene;
            if (scene == 0 && Phase != Phase.Menu) { Finish(world); return; }
            if (scene > plan.LastHole && scene <= plan.CourseHoles) { Finish(world); return; }
            if (scene >= 1 && scene <= plan.CourseHoles) Enter(Phase.Start, scene, now);
        }
        bool quick = !Measuring;
        double inPhase = now - _phaseStart;
        switch (Phase)
        {
            case Phase.Menu:
                if (inPhase >= plan.Seconds(Phase.Menu) && !_menuPressed)
                {
                    _menuPressed = true;
                    BaseGameManager.buttonPress("start");
                }
                if (inPhase > plan.Seconds(Phase.Menu) + 10) fail("the main menu's single play never loaded hole 1");
                break;
            case Phase.Start:
                if (quick || inPhase >= plan.Seconds(Phase.Start))
                {
                    BaseGameManager.buttonPress("start");
                    Enter(Phase.Aim, Hole, now);
                    _aimReadyAt = -1;
                }
                break;
            case Phase.Aim:
            {
                var ball = world.FindObjectOfType<BallScript>();
                if (ball is null) { fail($"hole {Hole} has no ball"); break; }
                if (quick) { ball.victory(); Enter(Phase.Score, Hole, now); break; }
                if (_aimReadyAt < 0 && ball.getMode() == BallMode.AIM && ball.isNotAiming()) _aimReadyAt = now;
                if (_aimReadyAt >= 0 && now - _aimReadyAt >= plan.Seconds(Phase.Aim))
                {
                    ball.fireBall(plan.Power * ball.ballForce);
                    Enter(Phase.Stroke, Hole, now);
                }
                else if (inPhase > 15) fail($"hole {Hole}: the ball never became ready to aim");
                break;
            }
            case Phase.Stroke:
            {
                var ball = world.FindObjectOfType<BallScript>();
                if (ball is null) { fail($"hole {Hole} has no ball"); break; }
                bool rolling = ball.getMode() == BallMode.ACTION;
                if (ball.hasWon()) Enter(Phase.Score, Hole, now);
                else if (!rolling && inPhase >= 0.5 || inPhase >= plan.Seconds(Phase.Stroke))
                {
                    ball.victory();
                    Enter(Phase.Score, Hole, now);
                }
                break;
            }
            case Phase.Score:
                if (quick || inPhase >= plan.Seconds(Phase.Score))
                {
                    BaseGameManager.buttonPress("NextScene");
                    Enter(Phase.Transition, Hole, now);
                }
                break;
            case Phase.Transition:
                // the last hole's Next ends the course: back to the menu (practice mode) or the results
                if (inPhase > 10) Finish(world);
                break;
        }
    }

    private bool _menuPressed;

    private void Enter(Phase phase, int hole, double now)
    {
        Phase = phase;
        Hole = hole;
        _phaseStart = now;
    }

    /// <summary>Process memory after each round: resident set and managed heap, in bytes, taken after a full collection.</summary>
    public List<(long Resident, long Managed, string Held)> RoundMemory { get; } = [];

    /// <summary>What the window holds on the GPU and the sound device, for the memory lines (nothing headless).</summary>
    public Func<string>? Held { get; set; }

    private void Finish(World world)
    {
        var (resident, managed) = MemoryNow();
        RoundMemory.Add((resident, managed, Held?.Invoke() ?? ""));
        if (RoundMemory.Count < plan.Rounds)
        {
            // the next round starts from the main menu, as a player back from the results would
            Enter(Phase.Menu, 0, world.Clock.RealtimeSinceStartup);
            _menuPressed = false;
            world.Scenes.Load(0);
            return;
        }
        Done = true;
        world.RequestQuit();
    }

    private static (long, long) MemoryNow()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (self.WorkingSet64, GC.GetTotalMemory(false));
    }
}
