using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>A stroke as a player aims it: the ball's heading in degrees about the world's up axis (0 = +z, 90 = +x) and the power, 0.001 to 1.</summary>
public readonly record struct Shot(float Heading, float Power)
{
    /// <summary>The horizontal unit direction of the heading.</summary>
    public Vector3 Direction => DirectionOf(Heading);

    public static Vector3 DirectionOf(float heading)
    {
        float r = heading * EulerMath.DegToRad;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>The heading of a horizontal direction.</summary>
    public static float HeadingOf(Vector3 direction) => EulerMath.Wrap(MathF.Atan2(direction.X, direction.Z) * EulerMath.RadToDeg);

    public override string ToString() => FormattableString.Invariant($"{Heading:0.#}° at {Power:0.###}");
}

/// <summary>How a stroke ended.</summary>
public enum StrokeEnd
{
    /// <summary>The ball dropped into the cup.</summary>
    Holed,
    /// <summary>The ball came to rest on the course and may be played again.</summary>
    Rest,
    /// <summary>The ball fell into water or out of bounds (it goes back to the stroke's spot).</summary>
    Water,
    /// <summary>The hole ended without the ball in the cup: the stroke limit was reached.</summary>
    LimitReached,
    /// <summary>The stroke did not end within the time the game allows a roll.</summary>
    Stuck,
}

/// <summary>What one stroke did: how it ended and where the ball is afterwards.</summary>
public readonly record struct StrokeResult(StrokeEnd End, Vector3 Position)
{
    /// <summary>Where the ball was as it fell out (into water, or off the course), for a <see cref="StrokeEnd.Water"/> ending.</summary>
    public Vector3? FellAt { get; init; }
}

/// <summary>
/// One hole scene of a scene list, loaded on its own in a headless world and played through the game's
/// own code: the hole controller, the ball, the cameras and the course's triggers all run as in the game,
/// every frame one physics step. The hole is started through the hubs the start screen uses, and a stroke
/// is aimed and struck as the ball's aiming does (its heading and power, then <see cref="BallScript.fireBall"/>).
/// </summary>
/// <remarks>
/// The hubs a hole speaks through belong to its world, so holes opened in worlds of their own do not hear
/// each other, and may be played side by side on different threads. A world runs on one thread at a time.
/// </remarks>
public sealed class HoleRun : IDisposable
{
    /// <summary>Seconds of game time per frame: one physics step.</summary>
    public const float FRAME = 0.02f;

    /// <summary>Frames the hole may take to start and the ball to become ready to aim.</summary>
    private const int START_FRAMES = 1500;

    /// <summary>Frames after the hole's start before the start screen's command is given.</summary>
    private const int START_PRESS_AFTER = 3;

    private readonly World _world;
    private readonly Action _step;
    private readonly IDisposable? _owner;
    private readonly List<string> _states = [];
    private bool _disposed;

    private HoleRun(World world, Action step, IDisposable? owner, int index)
    {
        _world = world;
        _step = step;
        _owner = owner;
        world.MakeCurrent();
        GameManager.onEnterState += _states.Add;
        try
        {
            world.Scenes.LoadNow(index);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>
    /// Loads scene <paramref name="index"/> in a headless world of its own, prepared as the game prepares
    /// every world, reading its layouts from <paramref name="layoutFolder"/> (the game's own by default);
    /// a scene that cannot be built throws (the scene's own exception).
    /// </summary>
    public static HoleRun Open(SceneList scenes, int index, string? layoutFolder = null)
    {
        var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), SceneList = scenes, Log = new MemoryLog() })
        {
            FrameDelta = FRAME,
        };
        try
        {
            GameBootstrap.prepare(host.World);
            if (layoutFolder is not null) HoleLayout.LayoutFolder = layoutFolder;
        }
        catch
        {
            host.Dispose();
            throw;
        }
        return new HoleRun(host.World, () => host.Step(), host, index);
    }

    /// <summary>
    /// Loads scene <paramref name="index"/> into a world that is already running (a window's), whose
    /// frames <paramref name="step"/> runs; disposing leaves the world open.
    /// </summary>
    public static HoleRun InWorld(World world, int index, Action step) => new(world, step, null, index);

    public World World => _world;

    /// <summary>Runs one frame.</summary>
    public void Step() => _step();

    /// <summary>The scene's hole controller, or null when the scene is not a hole.</summary>
    public GameScript? Game => World.FindObjectOfType<GameScript>();

    /// <summary>The ball (the object tagged "Player"): found once and kept while it is live and active, as every frame asks for it.</summary>
    public BallScript? Ball
    {
        get
        {
            if (_ballObject is not { IsDestroyed: false, ActiveInHierarchy: true }) _ballObject = World.FindWithTag("Player");
            return _ballObject?.GetComponent<BallScript>();
        }
    }

    private SceneObject? _ballObject;

    /// <summary>The cup (the object tagged "Hole").</summary>
    public SceneObject? Cup => World.FindWithTag("Hole");

    /// <summary>The hole states announced so far, in order.</summary>
    public IReadOnlyList<string> States => _states;

    /// <summary>Strokes the hole controller has counted.</summary>
    public int Strokes => Game?.currentNumberOfStrokes ?? 0;

    public Vector3 BallPosition => Ball?.getPos() ?? Vector3.Zero;

    /// <summary>The ball is in the cup and the hole was not failed.</summary>
    public bool Holed => Ball is { } b && b.hasWon() && Game is { m_failedToGetInHole: false };

    /// <summary>The hole is over: holed, or ended at the stroke limit.</summary>
    public bool Over => Ball is { } b && (b.hasWon() || b.getMode() == BallMode.WIN);

    /// <summary>The ball takes aiming input: it is in AIM and the aim camera has settled.</summary>
    public bool ReadyToAim => Ball is { } b && !b.hasWon() && b.getMode() == BallMode.AIM && b.isNotAiming();

    /// <summary>
    /// Runs the hole's start as a player does: the hole's first frame announces "INIT"; if the hole does not
    /// start by itself, the start-hole call is made and the start button's command ("start") given, and,
    /// for a hole with neither, "PLAY" is raised. Then frames run until the ball can be aimed. False if it never could.
    /// </summary>
    public bool Start()
    {
        World.MakeCurrent();
        for (int frame = 0; frame < START_FRAMES; frame++)
        {
            if (ReadyToAim) return true;
            if (Over) return false;
            if (frame == START_PRESS_AFTER && !_states.Contains(nameof(State.PLAY)))
            {
                GolfManager.startHole();
                BaseGameManager.buttonPress("start");
            }
            if (frame == START_PRESS_AFTER + 2 && !_states.Contains(nameof(State.PLAY)))
                GameManager.enterState(nameof(State.PLAY));
            _step();
        }
        return ReadyToAim;
    }

    /// <summary>
    /// Moves the ball, while it is being aimed, to a spot where an earlier stroke left it: its position and
    /// the spot a fall-out returns it to. For trying a stroke from there without playing the earlier ones.
    /// </summary>
    public void PutBall(Vector3 position)
    {
        World.MakeCurrent();
        var ball = Ball ?? throw new InvalidOperationException("the hole has no ball");
        ball.Transform.Position = position;
        ball.m_deafultPos = position;
        if (ball.GetComponent<Rigidbody>() is { IsKinematic: false } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The heading the ball is aimed along now (at the start, the hole's own first aim).</summary>
    public float AimHeading => Ball is { } b ? Shot.HeadingOf(Vector3.Transform(Vector3.UnitZ, b.Transform.Rotation)) : 0f;

    /// <summary>Turns the ball to a heading, level, as the aiming step leaves it.</summary>
    public void Aim(float heading)
    {
        var ball = Ball ?? throw new InvalidOperationException("the hole has no ball");
        ball.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * EulerMath.DegToRad);
    }

    /// <summary>
    /// Aims and strikes <paramref name="shot"/> as the release of the fire control does, then runs frames
    /// until the ball can be aimed again (the ball may still roll while the aim camera glides into place),
    /// or the hole is over. With <paramref name="untilDecided"/> (for trying strokes) the frames stop as
    /// soon as the stroke's outcome is known: the ball falls out (the position is then the stroke's spot,
    /// where it will be put back), or the roll is declared over (the ball stands still where the next aim
    /// starts; the camera's glide is not waited for).
    /// </summary>
    public StrokeResult Play(Shot shot, bool untilDecided = false)
    {
        World.MakeCurrent();
        var ball = Ball ?? throw new InvalidOperationException("the hole has no ball");
        Aim(shot.Heading);
        float power = Math.Clamp(shot.Power, 0.001f, 1f);
        ball.m_currentPower = power;
        ball.fireBall(power * ball.ballForce);

        // a roll lasts at most twice the longest roll; a fall-out takes its countdown and the camera's glide on top
        int limit = (int)MathF.Ceiling((2f * ball.maxRollTime + ball.fallTime + 3f) / FRAME) + START_FRAMES;
        bool wentIn = false, rolled = false;
        Vector3? fellAt = null;
        for (int frame = 0; frame < limit; frame++)
        {
            if (ball.hasWon()) return new(Holed ? StrokeEnd.Holed : StrokeEnd.LimitReached, ball.getPos());
            var mode = ball.getMode();
            if (mode == BallMode.ACTION) rolled = true;
            else if (rolled && mode == BallMode.AIM && untilDecided) return new(StrokeEnd.Rest, ball.getPos());
            if (mode == BallMode.FALL && !wentIn)
            {
                wentIn = true;
                fellAt = ball.getPos();
            }
            if (mode == BallMode.WIN) return new(StrokeEnd.LimitReached, ball.getPos());
            if (wentIn && untilDecided) return new(StrokeEnd.Water, ball.m_deafultPos) { FellAt = fellAt };
            if (ReadyToAim) return new(wentIn ? StrokeEnd.Water : StrokeEnd.Rest, ball.getPos()) { FellAt = fellAt };
            _step();
        }
        return new(StrokeEnd.Stuck, ball.getPos());
    }

    /// <summary>The world's log lines (the game's progress lines).</summary>
    public IEnumerable<string> LogLines => World.Log is MemoryLog m ? m.Lines : [];

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _world.MakeCurrent();
        GameManager.onEnterState -= _states.Add;
        GameConfig.setPaused(false);
        _owner?.Dispose();
    }
}
