using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.BallFeel;

/// <summary>One rendered frame of a stroke: game time since the shot, the ball's position and velocity, its mode.</summary>
public readonly record struct FrameSample(float Time, Vector3 Position, Vector3 Velocity, BallMode Mode);

/// <summary>What one stroke did, frame by frame, and how it ended.</summary>
public sealed class StrokeTrace
{
    public required Vector3 Start { get; init; }
    public required List<FrameSample> Frames { get; init; }

    /// <summary>The ball dropped into the cup.</summary>
    public required bool Holed { get; init; }

    /// <summary>Frame at which the stroke ended (the ball left ACTION), or -1 if it never did.</summary>
    public required int EndFrame { get; init; }

    /// <summary>Where the ball was when it could be aimed again (or when the trace stopped).</summary>
    public Vector3 Rest => Frames.Count > 0 ? Frames[^1].Position : Start;

    /// <summary>Horizontal distance from the stroke's spot to where the ball came to rest.</summary>
    public float Distance => ShotLab.Flat(Rest - Start).Length();

    /// <summary>The speed at the frame the stroke was declared over.</summary>
    public float SpeedAtEnd => EndFrame >= 0 ? Frames[EndFrame].Velocity.Length() : float.NaN;

    /// <summary>The largest speed the ball had after the stroke was declared over (while the camera glides in).</summary>
    public float MaxSpeedAfterEnd => EndFrame < 0 ? float.NaN : Frames.Skip(EndFrame + 1).Select(f => f.Velocity.Length()).DefaultIfEmpty(0f).Max();

    /// <summary>Seconds from the shot to the end of the stroke.</summary>
    public float EndTime => EndFrame >= 0 ? Frames[EndFrame].Time : float.NaN;
}

/// <summary>
/// A hole built from a layout (given as JSON) and played through the game's own code: the hole scene is
/// the course's usual one (hole controller, par, the hole's screens and cameras, the course's gravity and
/// the Ball template) with the layout as its course, loaded from a content folder of its own that uses the
/// game's templates. Frames run at the rate asked for; physics steps stay 0.02 s as in the game. Shots are
/// struck as the release of the fire control strikes them, at an exact power or by holding the real fire
/// control for a number of frames, and traced frame by frame until the ball can be aimed again.
/// </summary>
/// <remarks>The game's hubs are static: one lab at a time per thread, as with <see cref="HoleRun"/>.</remarks>
public sealed class ShotLab : IDisposable
{
    private readonly string _folder;
    private readonly HeadlessHost _host;
    private readonly HoleRun _run;

    private ShotLab(string folder, HeadlessHost host, HoleRun run)
    {
        _folder = folder;
        _host = host;
        _run = run;
        Tee = run.BallPosition;
    }

    /// <summary>Builds the hole from <paramref name="layoutJson"/> and starts it: the ball is ready to aim on its tee.</summary>
    public static ShotLab Open(string layoutJson, float framesPerSecond = 60f)
    {
        var folder = Path.Combine(Path.GetTempPath(), "minigolf-shotlab", Guid.NewGuid().ToString("N"));
        var scenes = Path.Combine(folder, "Scenes");
        var templates = Path.Combine(folder, "Templates");
        Directory.CreateDirectory(scenes);
        Directory.CreateDirectory(templates);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameContent.folder, "Templates"), "*.json"))
            File.Copy(file, Path.Combine(templates, Path.GetFileName(file)));
        var layoutPath = Path.Combine(folder, "lab.json");
        File.WriteAllText(layoutPath, layoutJson);
        File.WriteAllText(Path.Combine(scenes, "scenes.json"), """{ "scenes": [ "lab_menu", "lab" ] }""");
        File.WriteAllText(Path.Combine(scenes, "lab_menu.json"), """{ "objects": [] }""");
        File.WriteAllText(Path.Combine(scenes, "lab.json"), $$"""
            {
              "objects": [
                { "name": "Game", "tag": "Game", "components": [ { "type": "GameScript" }, { "type": "AudioSource" } ] },
                { "name": "Par", "components": [ { "type": "ParScript", "fields": { "par": 3 } } ] },
                { "template": "HoleSetting" },
                { "name": "Gravity", "components": [ { "type": "SetGravity", "fields": { "gravity": [0, -79, 0] } } ] },
                { "name": "Course", "components": [ { "type": "HoleLayout", "fields": { "layout": {{System.Text.Json.JsonSerializer.Serialize(layoutPath)}} } } ] },
                { "template": "Ball" }
              ]
            }
            """);

        var list = GameContent.loadSceneList(folder);
        var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), SceneList = list, Log = new MemoryLog() })
        {
            FrameDelta = 1f / framesPerSecond,
        };
        HoleRun? run = null;
        try
        {
            GameBootstrap.prepare(host.World);
            run = HoleRun.InWorld(host.World, 1, () => host.Step());
            if (!run.Start()) throw new InvalidOperationException("the lab's hole never became ready to aim");
            return new ShotLab(folder, host, run);
        }
        catch
        {
            run?.Dispose();
            host.Dispose();
            TryDelete(folder);
            throw;
        }
    }

    public World World => _host.World;
    public HeadlessHost Host => _host;
    public BallScript Ball => _run.Ball!;
    public Rigidbody Body => Ball.GetComponent<Rigidbody>()!;
    public Vector3 CupPosition => _run.Cup!.Transform.Position;
    public Vector3 BallPosition => Ball.getPos();

    /// <summary>Where the layout's tee puts the ball.</summary>
    public Vector3 Tee { get; }

    /// <summary>Puts the ball, being aimed, on a spot of the course (its centre a ball's radius over the floor at height <paramref name="floorY"/>).</summary>
    public void Place(float x, float z, float floorY = 0f)
    {
        World.MakeCurrent();
        // every shot is a first stroke: the hole's stroke limit never ends the lab's hole
        if (_run.Game is { } game) game.currentNumberOfStrokes = 0;
        _run.PutBall(new Vector3(x, floorY + CourseAssets.BALL_RADIUS + 0.005f, z));
        // let it settle on the floor under the aim camera
        _host.Step();
    }

    /// <summary>Strikes the ball along <paramref name="heading"/> (degrees from +z towards +x) at an exact power and traces the stroke.</summary>
    public StrokeTrace Fire(float heading, float power, float maxSeconds = 16f)
    {
        World.MakeCurrent();
        var start = Ball.getPos();
        _run.Aim(heading);
        Ball.m_currentPower = Math.Clamp(power, 0.001f, 1f);
        Ball.fireBall(Ball.m_currentPower * Ball.ballForce);
        return Trace(start, maxSeconds);
    }

    /// <summary>
    /// Holds the real fire control for <paramref name="frames"/> frames and lets go (the power sweeps as the
    /// player sees it), along <paramref name="heading"/>; traces the stroke. The power starts from where the
    /// last stroke left it (0 after a stroke has ended). Returns the power the shot left with too.
    /// </summary>
    public (StrokeTrace Trace, float Power) Hold(float heading, int frames, float maxSeconds = 16f)
    {
        World.MakeCurrent();
        var start = Ball.getPos();
        _run.Aim(heading);
        _host.Input.PressMouse(0);
        _host.Step(frames);
        float power = Ball.m_currentPower;
        _host.Input.ReleaseMouse(0);
        _run.Aim(heading);
        return (Trace(start, maxSeconds, stepFirst: true), power);
    }

    /// <summary>Sets the power the next held shot sweeps from (as after a stroke has ended: 0).</summary>
    public void ResetPower(float power = 0f)
    {
        Ball.m_currentPower = power;
        Ball.m_powerDir = 1f;
    }

    private StrokeTrace Trace(Vector3 start, float maxSeconds, bool stepFirst = false)
    {
        var frames = new List<FrameSample>();
        int endFrame = -1;
        float time = 0f;
        int limit = (int)MathF.Ceiling(maxSeconds / _host.FrameDelta);
        bool holed = false;
        for (int i = 0; i < limit; i++)
        {
            if (stepFirst || i > 0)
            {
                _host.Step();
                time += _host.FrameDelta;
            }
            var mode = Ball.getMode();
            frames.Add(new FrameSample(time, Ball.getPos(), Body.Velocity, mode));
            if (endFrame < 0 && mode != BallMode.ACTION && (stepFirst || i > 0)) endFrame = frames.Count - 1;
            if (Ball.hasWon()) { holed = _run.Holed; break; }
            if (endFrame >= 0 && _run.ReadyToAim) break;
        }
        return new StrokeTrace { Start = start, Frames = frames, Holed = holed, EndFrame = endFrame };
    }

    public void Dispose()
    {
        _run.Dispose();
        _host.Dispose();
        TryDelete(_folder);
    }

    /// <summary>A vector's part along the ground (x and z).</summary>
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
