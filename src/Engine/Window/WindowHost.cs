using System.Diagnostics;

namespace MiniGolf.Engine;

/// <summary>
/// Runs a world in the native window: each frame with the real time since the last one, until the
/// window is closed, the game quits, or the --frames count is reached. With --screenshot the last
/// frame's picture is written before quitting; --scene picks the first scene.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private readonly QuitSignals _signals = new();

    /// <param name="worldOptions">
    /// Makes the world's options for the window backend (a real run passes <see cref="GameSetup.CreateOptions"/>
    /// for the data folder, log file and settings profile); without it the world keeps nothing on disk.
    /// </param>
    public WindowHost(CommandLine commandLine, SceneList? scenes = null, ILog? log = null, WindowOptions? window = null,
        Func<IBackend, WorldOptions>? worldOptions = null)
    {
        CommandLine = commandLine;
        log ??= new ConsoleLog();
        // compiles the physics' contact code on another thread while the window opens and the menu loads
        PhysicsWarmUp.Start(log);
        window ??= new WindowOptions();
        window = window with
        {
            Width = commandLine.WindowWidth ?? window.Width,
            Height = commandLine.WindowHeight ?? window.Height,
            MouseIsTouch = window.MouseIsTouch || commandLine.Platform == RuntimePlatform.Phone,
            VSync = commandLine.VSync ?? window.VSync,
        };
        // the window opens once the world's settings can say how (the anti-aliasing quality setting)
        Backend = new WindowBackend(window, log, open: false);
        var options = worldOptions?.Invoke(Backend) ?? new WorldOptions
        {
            Platform = commandLine.Platform,
            Log = log,
            DataPath = commandLine.DataPath,
            CommandLine = commandLine,
        };
        World = new World(options with { Backend = Backend, SceneList = scenes ?? options.SceneList });
        try
        {
            bool antialiasing = commandLine.Msaa is { } samples ? samples > 0
                : window.Antialiasing ?? Quality.Msaa(commandLine, World.Settings) > 0;
            Backend.Open(antialiasing);
            log.Info($"Drawing with {Backend.Renderer}, anti-aliasing {(antialiasing ? "4x" : "off")}");
        }
        catch
        {
            World.Dispose();
            throw;
        }
        Backend.Attach(World);
        Backend.Shadows = Shadows.Resolve(commandLine, World.Settings);
        if (commandLine.StatsPath is { } statsPath) Stats = FrameStatsRecorder.Start(World, statsPath);
        // the game's own code, and the physics engine's, compiled while the menu plays
        CodeWarmUp.Start(log, [.. ComponentTypes.RegisteredAssemblies(), typeof(Jitter2.World).Assembly]);
    }

    public CommandLine CommandLine { get; }
    public World World { get; }
    public WindowBackend Backend { get; }
    public int FramesRun { get; private set; }
    /// <summary>The frame statistics written for --stats, or null.</summary>
    public FrameStatsRecorder? Stats { get; }

    /// <summary>The frame rate the window aims for: --fps when given (0 uncapped), else the game's <see cref="Clock.TargetFrameRate"/>.</summary>
    public int TargetFrameRate => CommandLine.TargetFps ?? World.Clock.TargetFrameRate;

    /// <summary>Builds objects in code as one batch, as the headless host does.</summary>
    public void Build(Action<World> build)
    {
        World.MakeCurrent();
        World.BeginBatch();
        try { build(World); }
        finally { World.EndBatch(); }
    }

    /// <summary>Loads the scene named by --scene, or <paramref name="defaultIndex"/>; a scene that does not exist is logged and the default used.</summary>
    public void LoadStartScene(int defaultIndex = 0)
    {
        World.MakeCurrent();
        int count = World.Scenes.Count;
        if (count == 0) return;
        int index = CommandLine.StartScene ?? defaultIndex;
        if (index >= count)
        {
            World.Log.Error($"There is no scene {index} (the game has {count}); starting in scene {defaultIndex}.");
            index = defaultIndex;
        }
        World.Scenes.LoadNow(index);
    }

    /// <summary>Runs frames until the window closes, the game quits or --frames is reached; the frames run.</summary>
    public int Run()
    {
        World.MakeCurrent();
        var limit = CommandLine.Frames;
        var shot = CommandLine.ScreenshotPath;
        var last = Stopwatch.GetTimestamp();
        float delta = 1f / 60f;
        int fps = int.MinValue;
        while (!Backend.CloseRequested && !World.QuitRequested && (limit is null || FramesRun < limit))
        {
            if (_signals.Received)
            {
                World.Log.Info("Quit signal received: closing the game");
                break;
            }
            if (TargetFrameRate != fps) Backend.SetTargetFrameRate(fps = TargetFrameRate);
            bool lastFrame = limit is { } n && FramesRun == n - 1;
            if (lastFrame && shot is not null) Backend.CaptureScreen(shot);
            // a replay's frames take the times they were recorded with
            World.RunFrame(World.InputSource is ReplayInput replay ? replay.NextDelta(delta) : delta);
            FramesRun++;
            var now = Stopwatch.GetTimestamp();
            delta = (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
        }
        // quitting some other way: draw once more for the picture
        if (shot is not null && (limit is null || FramesRun < limit) && !Backend.CloseRequested)
        {
            Backend.CaptureScreen(shot);
            World.RunFrame(0f);
        }
        return FramesRun;
    }

    public void Dispose()
    {
        World.Dispose();
        _signals.Dispose();
        Stats?.Dispose();
    }
}
