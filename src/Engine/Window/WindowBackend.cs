using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// The native window through raylib: draws the 3D scene from the cameras, the GUI elements and the
/// immediate-mode GUI, plays sound, reads the mouse and keyboard, and writes screenshots. Only one
/// can be open at a time, on the thread that made it. Opening fails with a
/// <see cref="WindowUnavailableException"/> when there is no display.
/// </summary>
public sealed class WindowBackend : IBackend
{
    private static int _open;

    private readonly ILog _log;
    private readonly RaylibInput _input;
    private readonly GpuResources _gpu;
    private readonly SceneRenderer _scene;
    private readonly GuiRenderer _gui;
    private readonly RaylibAudioOutput _audio;
    private readonly PhysicsTimer _physicsTimer = new();
    private readonly HashSet<World> _timedWorlds = new(ReferenceEqualityComparer.Instance);
    private long _lastFrame;
    private string? _pendingCapture;
    private bool _cursorLocked;
    private bool _disposed;

    public WindowBackend(WindowOptions? options = null, ILog? log = null)
    {
        options ??= new WindowOptions();
        _log = log ?? new ConsoleLog();
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("No display to open the window on (DISPLAY is not set): run under xvfb-run, or use --headless.");
        if (Interlocked.Exchange(ref _open, 1) == 1)
            throw new InvalidOperationException("A game window is already open; close it before opening another.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.Msaa4xHint;
        if (!options.Antialiasing) flags = 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _open, 0);
            throw new WindowUnavailableException("The window could not be opened (no OpenGL 3.3 context on this display).");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0);
        _input = new RaylibInput(options.MouseIsTouch);
        _gpu = new GpuResources(_log);
        _scene = new SceneRenderer(_gpu, _log);
        _gui = new GuiRenderer(_gpu);
        _audio = new RaylibAudioOutput(_log);
        _lastFrame = Stopwatch.GetTimestamp();
    }

    public bool IsHeadless => false;
    public int ScreenWidth => _disposed ? 0 : Raylib.GetScreenWidth();
    public int ScreenHeight => _disposed ? 0 : Raylib.GetScreenHeight();
    public IInputSource InputSource => _input;
    public IAudioOutput Audio => _audio;
    public bool CloseRequested => !_disposed && Raylib.WindowShouldClose();

    /// <summary>What the F9 overlay shows.</summary>
    public FrameStatistics Statistics { get; } = new();
    public bool ShowStatistics { get; set; }
    /// <summary>How the sun's shadows are drawn (the window host sets it from the setting and --shadows).</summary>
    public ShadowQuality Shadows { get => _scene.Shadows; set => _scene.Shadows = value; }

    /// <summary>How many times the sun's shadow map has been drawn since the window opened.</summary>
    public int ShadowMapDraws => _scene.ShadowMapDraws;

    /// <summary>Objects drawn in the last frame (over every camera).</summary>
    public int ObjectsDrawn => _scene.ObjectsDrawn;

    /// <summary>Frames per second to wait for at the end of each frame; 0 or less does not wait.</summary>
    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(Math.Max(0, fps));

    /// <summary>Makes the window time the physics steps of this world for the statistics.</summary>
    public void Attach(World world)
    {
        if (!_timedWorlds.Add(world)) return;
        world.AddSystem(_physicsTimer.Start);
        world.AddSystem(_physicsTimer.End);
    }

    public void DrawFrame(World world, float interpolation)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Attach(world);
        if (world.Input.CursorLocked != _cursorLocked)
        {
            _cursorLocked = world.Input.CursorLocked;
            if (_cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
        if (world.Input.GetKeyDown(Key.F9)) ShowStatistics = !ShowStatistics;

        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(Color.Black.ToRaylib());
            _scene.Draw(world);
            _gui.DrawElements(world);
            Gui.DrawList.Clear();
            Gui.Recording = true;
            try
            {
                world.RunGuiPass(GuiEventType.Layout);
                if (HasInputEvents(world.Input)) world.RunGuiPass(GuiEventType.Input);
                world.RunGuiPass(GuiEventType.Repaint);
            }
            finally { Gui.Recording = false; }
            _gui.DrawCommands(Gui.DrawList);
            Gui.DrawList.Clear();
            if (ShowStatistics) DrawStatistics();
            _audio.Update();
            if (_pendingCapture is { } path)
            {
                _pendingCapture = null;
                Rlgl.DrawRenderBatchActive();
                WriteScreen(path);
            }
        }
        finally
        {
            Raylib.EndDrawing();
        }
        var now = Stopwatch.GetTimestamp();
        Statistics.Add(Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds, _physicsTimer.SecondsThisFrame);
        _physicsTimer.BeginFrame();
        _lastFrame = now;
    }

    /// <summary>
    /// Asks for the picture of the frame being drawn (or the next one, outside a frame) to be written to
    /// a PNG file at that path, folders made as needed. True when the window can take it.
    /// </summary>
    public bool CaptureScreen(string path)
    {
        if (_disposed || string.IsNullOrWhiteSpace(path)) return false;
        _pendingCapture = Path.GetFullPath(path);
        return true;
    }

    /// <summary>The path of a screenshot asked for that has not been written yet.</summary>
    public string? PendingCapture => _pendingCapture;

    /// <summary>Raised after a screenshot is written (true) or fails (false), with its path.</summary>
    public event Action<string, bool>? ScreenCaptured;

    private void WriteScreen(string path)
    {
        bool ok = false;
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // read the back buffer ourselves: raylib's own screenshot call drops the folder of the path
            var image = Raylib.LoadImageFromScreen();
            ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) _log.Info($"Screenshot written to {path}");
            else _log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        ScreenCaptured?.Invoke(path, ok);
    }

    private void DrawStatistics()
    {
        var s = Statistics;
        var lines = $"{s.FramesPerSecond,6:0.0} fps\n{s.FrameMilliseconds,6:0.00} ms frame\n{s.PhysicsMilliseconds,6:0.00} ms physics\n{ObjectsDrawn,6} objects";
        Raylib.DrawRectangle(8, 8, 190, 92, new Raylib_cs.Color(0, 0, 0, 160));
        _gui.DrawText(lines, Font.Default, 18, 1.1f, new Vector2(16, 14), TextAnchor.UpperLeft, TextAlignment.Left, Color.White);
    }

    private static bool HasInputEvents(InputState input)
    {
        if (input.AnyKeyDown) return true;
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButtonDown(b) || input.GetMouseButtonUp(b)) return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (_pendingCapture is not null) _log.Warning($"The window closed before the screenshot {_pendingCapture} was drawn.");
        _audio.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        Raylib.CloseWindow();
        _disposed = true;
        Interlocked.Exchange(ref _open, 0);
    }
}
