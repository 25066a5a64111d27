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
public sealed partial class WindowBackend : IBackend
{
    private static int _open;
    private static readonly SilentAudioOutput Silent = new();

    private readonly ILog _log;
    private readonly WindowOptions _options;
    private readonly RaylibInput _input;
    private GpuResources _gpu = null!;
    private SceneRenderer _scene = null!;
    private GuiRenderer _gui = null!;
    private RaylibAudioOutput _audio = null!;
    private readonly PhysicsTimer _physicsTimer = new();
    private readonly SceneCopiesRelease _sceneRelease;
    private readonly HashSet<World> _timedWorlds = new(ReferenceEqualityComparer.Instance);
    private long _lastFrame;
    private long _nextFrameDue;
    private int _targetFps;
    private string? _pendingCapture;
    private string? _statisticsText;
    private (float, float, float, int) _statisticsShown;
    private int _statisticsFrame;
    private bool _opened;
    private bool _disposed;

    public WindowBackend(WindowOptions? options = null, ILog? log = null) : this(options, log, open: true) { }

    /// <summary>Checks there is a display; the window opens now, or at <see cref="Open"/> when <paramref name="open"/> is false.</summary>
    internal WindowBackend(WindowOptions? options, ILog? log, bool open)
    {
        _options = options ?? new WindowOptions();
        _log = log ?? new ConsoleLog();
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("No display to open the window on (DISPLAY is not set): run under xvfb-run, or use --headless.");
        _input = new RaylibInput(_options.MouseIsTouch);
        _sceneRelease = new SceneCopiesRelease(this);
        if (open) Open(_options.Antialiasing ?? Quality.DefaultMsaa > 0);
    }

    /// <summary>
    /// Opens the window (once): with 4× multisampling when <paramref name="antialiasing"/>, and waiting
    /// for the display's refresh when the options ask for vsync.
    /// </summary>
    internal void Open(bool antialiasing)
    {
        if (_opened) return;
        if (Interlocked.Exchange(ref _open, 1) == 1)
            throw new InvalidOperationException("A game window is already open; close it before opening another.");

        NativeHeap.KeepFreedMemory(_log);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (antialiasing) flags |= ConfigFlags.Msaa4xHint;
        if (_options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, _options.Width), Math.Max(64, _options.Height), _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Interlocked.Exchange(ref _open, 0);
            throw new WindowUnavailableException("The window could not be opened (no OpenGL 3.3 context on this display).");
        }
        Antialiasing = antialiasing;
        VSync = _options.VSync;
        Renderer = GlRenderer.Name();
        _opened = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0);
        _gpu = new GpuResources(_log);
        _scene = new SceneRenderer(_gpu, _log);
        _gui = new GuiRenderer(_gpu);
        _audio = new RaylibAudioOutput(_log);
        _lastFrame = Stopwatch.GetTimestamp();
    }

    /// <summary>What draws the window's OpenGL: a GPU's driver, or Mesa's llvmpipe.</summary>
    public string Renderer { get; private set; } = "unknown";

    /// <summary>True when the window was opened with multisampling.</summary>
    public bool Antialiasing { get; private set; }

    /// <summary>True when the window was opened waiting for the display's refresh.</summary>
    public bool VSync { get; private set; }

    public bool IsHeadless => false;
    public int ScreenWidth => _disposed ? 0 : _opened ? Raylib.GetScreenWidth() : _options.Width;
    public int ScreenHeight => _disposed ? 0 : _opened ? Raylib.GetScreenHeight() : _options.Height;
    public IInputSource InputSource => _input;
    public IAudioOutput Audio => _opened ? _audio : Silent;
    public bool CloseRequested => !_disposed && _opened && Raylib.WindowShouldClose();

    /// <summary>What the F9 overlay shows.</summary>
    public FrameStatistics Statistics { get; } = new();
    public bool ShowStatistics { get; set; }
    /// <summary>How the sun's shadows are drawn (the window host sets it from the setting and --shadows).</summary>
    public ShadowQuality Shadows { get => _scene.Shadows; set => _scene.Shadows = value; }

    /// <summary>How many times the sun's shadow map has been drawn since the window opened.</summary>
    public int ShadowMapDraws => _scene.ShadowMapDraws;

    /// <summary>Objects drawn in the last frame (over every camera).</summary>
    public int ObjectsDrawn => _opened ? _scene.ObjectsDrawn : 0;

    /// <summary>
    /// Frames per second to wait for at the end of each frame; 0 or less does not wait. The window waits
    /// itself, reading its events meanwhile, so a click that starts and ends within the wait still counts.
    /// </summary>
    public void SetTargetFrameRate(int fps) => _targetFps = Math.Max(0, fps);

    /// <summary>Makes the window time the physics steps of this world for the statistics.</summary>
    public void Attach(World world)
    {
        if (!_timedWorlds.Add(world)) return;
        world.AddSystem(_physicsTimer.Start);
        world.AddSystem(_physicsTimer.End);
        world.AddSystem(_sceneRelease);
    }

    /// <summary>GPU meshes, textures and loaded sounds held now (the last: loaded, and of unloaded scenes still playing).</summary>
    public (int Meshes, int Textures, int Sounds, int SoundsLeaving) ResourcesHeld =>
        _opened && !_disposed ? (_gpu.Count.Meshes, _gpu.Count.Textures, _audio.SoundCount.Loaded, _audio.SoundCount.Leaving) : default;

    /// <summary>When a scene of a world drawn here unloads, the copies of its own meshes, textures and sounds go.</summary>
    private sealed class SceneCopiesRelease(WindowBackend window) : IWorldSystem
    {
        public int Order => 1000;

        public void OnSceneUnloaded(World world)
        {
            if (!window._opened || window._disposed) return;
            window._scene.ReleaseSceneCopies();
            window._gpu.ReleaseSceneCopies();
            window._audio.ReleaseSceneCopies();
        }
    }

    public void DrawFrame(World world, float interpolation)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_opened) Open(_options.Antialiasing ?? Quality.DefaultMsaa > 0);
        Attach(world);
        // A phone has no cursor to hold, and the mouse that stands in for the finger must keep moving.
        _input.KeepPointerInside = world.Input.CursorLocked && !_input.MouseIsTouch;
        if (world.Input.GetKeyDown(Key.F9)) ShowStatistics = !ShowStatistics;

        // what to draw is worked out before the last picture is shown (see EndFrame)
        _gui.Gather(world);
        _scene.Prepare(world);
        if (_swapPending)
        {
            _swapPending = false;
            Raylib.SwapScreenBuffer();
        }
        Raylib.BeginDrawing();
        try
        {
            Raylib.ClearBackground(Color.Black.ToRaylib());
            _scene.Draw(world, _gui.Covers);
            _gui.DrawElements();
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
            EndFrame();
            _input.Sample();
        }
        WaitForNextFrame();
        var now = Stopwatch.GetTimestamp();
        Statistics.Add(Stopwatch.GetElapsedTime(_lastFrame, now).TotalSeconds, _physicsTimer.SecondsThisFrame);
        _physicsTimer.BeginFrame();
        _lastFrame = now;
    }

    /// <summary>
    /// Ends the frame's drawing. Uncapped, the picture is handed to the rasterizer's threads and shown
    /// only when the next frame starts drawing, so they finish it while the game runs that frame's
    /// update and works out what it will draw; the window's events are read now all the same, so input
    /// is as fresh as before.
    /// </summary>
    private void EndFrame()
    {
        if (_targetFps > 0)
        {
            Raylib.EndDrawing();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        GlFlush();
        Raylib.PollInputEvents();
        _swapPending = true;
    }

    private bool _swapPending;

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    internal static partial void GlFlush();

    /// <summary>Waits out the rest of the frame at the target rate, reading the window's events about once a millisecond.</summary>
    private void WaitForNextFrame()
    {
        var now = Stopwatch.GetTimestamp();
        if (_targetFps <= 0)
        {
            _nextFrameDue = now;
            return;
        }
        long period = Stopwatch.Frequency / _targetFps;
        _nextFrameDue += period;
        // After a stall (or at the first frame) count afresh rather than rush frames to catch up.
        if (_nextFrameDue < now - period || _nextFrameDue > now + period) _nextFrameDue = now + period;
        while (Stopwatch.GetTimestamp() is var t && t < _nextFrameDue)
        {
            var left = Stopwatch.GetElapsedTime(t, _nextFrameDue);
            Thread.Sleep(left > TimeSpan.FromMilliseconds(1.5) ? 1 : 0);
            Raylib.PollInputEvents();
            _input.Sample();
        }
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
        // the figures change twice a second: the text is made again only then
        if (_statisticsText is null || s.TotalFrames - _statisticsFrame >= 30 && (s.FramesPerSecond, s.FrameMilliseconds, s.PhysicsMilliseconds, ObjectsDrawn) != _statisticsShown)
        {
            _statisticsShown = (s.FramesPerSecond, s.FrameMilliseconds, s.PhysicsMilliseconds, ObjectsDrawn);
            _statisticsFrame = s.TotalFrames;
            _statisticsText = $"{s.FramesPerSecond,6:0.0} fps\n{s.FrameMilliseconds,6:0.00} ms frame\n{s.PhysicsMilliseconds,6:0.00} ms physics\n{ObjectsDrawn,6} objects";
        }
        var lines = _statisticsText;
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
        _disposed = true;
        if (!_opened) return;
        if (_pendingCapture is not null) _log.Warning($"The window closed before the screenshot {_pendingCapture} was drawn.");
        _audio.Dispose();
        _scene.Dispose();
        _gpu.Dispose();
        Raylib.CloseWindow();
        Interlocked.Exchange(ref _open, 0);
    }
}
