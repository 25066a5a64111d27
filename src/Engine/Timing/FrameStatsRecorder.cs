using System.Diagnostics;
using System.Globalization;

namespace MiniGolf.Engine;

/// <summary>
/// Measures every frame of a world (what --stats writes): its real length from frame start to frame
/// start, the real time of each physics step with its callbacks, and the managed bytes allocated on
/// the game's thread. With a file it writes one line per second of frames and a summary when it is
/// disposed (as the world is). It allocates nothing per frame itself, file lines included.
/// <code>
/// t=3.00 frames=311 fps=310.6 mean=3.22ms p50=3.15ms p99=4.80ms max=5.61ms physics=0.10ms/frame tick_p50=41us tick_p99=77us bytes/frame=0
/// summary frames=1840 seconds=6.01 fps=306.2 ... allocated=0 bytes/frame=0.0 frames_allocating=0 gc=0/0/0
/// </code>
/// </summary>
public sealed class FrameStatsRecorder : IWorldSystem, IDisposable
{
    private const double FrameBin = 10e-6, TickBin = 1e-6;

    private readonly StreamWriter? _file;
    private readonly StepEnd _stepEnd;
    private readonly TimeHistogram _frames = new(FrameBin, 25_000), _ticks = new(TickBin, 50_000);
    private readonly TimeHistogram _secondFrames = new(FrameBin, 25_000), _secondTicks = new(TickBin, 50_000);
    private readonly LineWriter _line = new(512);
    private readonly int[] _gcAtStart = new int[3];
    private World? _world;
    private long _frameStart, _stepStart, _allocatedAtStart;
    private double _physicsSeconds, _secondPhysics, _elapsed, _secondStarted;
    private int _steps, _frame;
    private long _secondAllocated;
    private bool _started, _disposed;

    /// <param name="path">The file for the lines and the summary (folders made as needed); null keeps the figures in memory only.</param>
    public FrameStatsRecorder(string? path = null)
    {
        _stepEnd = new StepEnd(this);
        if (path is null) return;
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        // unbuffered underneath the writer's own buffer: a file stream makes its buffer at its first write, which would land in a measured frame
        _file = new StreamWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0)) { AutoFlush = false };
        FilePath = full;
    }

    /// <summary>A recorder measuring <paramref name="world"/>'s frames, writing to <paramref name="path"/> when given.</summary>
    public static FrameStatsRecorder Start(World world, string? path = null)
    {
        var recorder = new FrameStatsRecorder(path);
        recorder.Attach(world);
        return recorder;
    }

    /// <summary>Where the lines go, or null.</summary>
    public string? FilePath { get; }

    /// <summary>Raised for every frame measured, at the start of the frame after it.</summary>
    public event Action<FrameSample>? FrameMeasured;

    /// <summary>Raised after every physics step with its real time in seconds.</summary>
    public event Action<double>? StepMeasured;

    /// <summary>Every frame measured so far.</summary>
    public TimeHistogram Frames => _frames;

    /// <summary>Every physics step measured so far.</summary>
    public TimeHistogram Ticks => _ticks;

    public long AllocatedBytes { get; private set; }
    public int FramesAllocating { get; private set; }

    // first at the start of a frame and in every step; the step's end is a second system that runs last
    public int Order => int.MinValue;

    public void Attach(World world)
    {
        if (_world is not null) throw new InvalidOperationException("The recorder already measures a world.");
        _world = world;
        world.AddSystem(this);
        world.AddSystem(_stepEnd);
    }

    public void OnFrameStart(World world)
    {
        if (_disposed) return;
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (!_started)
        {
            _started = true;
            for (int g = 0; g < 3; g++) _gcAtStart[g] = GC.CollectionCount(g);
        }
        else Count(new FrameSample(_frame, Stopwatch.GetElapsedTime(_frameStart, now).TotalSeconds, _physicsSeconds, _steps, allocated - _allocatedAtStart));
        _frame = world.Clock.FrameCount;
        _physicsSeconds = 0;
        _steps = 0;
        _frameStart = now;
        // the recorder's own work above is not the frame's
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    public void OnFixedStep(World world, float stepSeconds) => _stepStart = Stopwatch.GetTimestamp();

    private void EndStep()
    {
        if (_disposed) return;
        double seconds = Stopwatch.GetElapsedTime(_stepStart).TotalSeconds;
        _physicsSeconds += seconds;
        _steps++;
        _ticks.Add(seconds);
        _secondTicks.Add(seconds);
        StepMeasured?.Invoke(seconds);
    }

    private void Count(in FrameSample sample)
    {
        _frames.Add(sample.Seconds);
        _secondFrames.Add(sample.Seconds);
        AllocatedBytes += sample.AllocatedBytes;
        _secondAllocated += sample.AllocatedBytes;
        _secondPhysics += sample.PhysicsSeconds;
        if (sample.AllocatedBytes > 0) FramesAllocating++;
        _elapsed += sample.Seconds;
        FrameMeasured?.Invoke(sample);
        if (_elapsed - _secondStarted >= 1.0) WriteSecond();
    }

    private void WriteSecond()
    {
        if (_file is not null && _secondFrames.Count > 0)
        {
            var w = _line.Clear();
            int n = _secondFrames.Count;
            w.Add("t=").Add(_elapsed, "F2").Add(" frames=").Add(n)
                .Add(" fps=").Add(n / _secondFrames.TotalSeconds, "F1");
            Times(w, _secondFrames);
            w.Add(" physics=").Add(_secondPhysics / n * 1000, "F2").Add("ms/frame");
            TickTimes(w, _secondTicks);
            w.Add(" bytes/frame=").Add((double)_secondAllocated / n, "F0");
            _file.WriteLine(w.Text);
            _file.Flush();
        }
        _secondStarted = _elapsed;
        _secondFrames.Clear();
        _secondTicks.Clear();
        _secondPhysics = 0;
        _secondAllocated = 0;
    }

    private static void Times(LineWriter w, TimeHistogram h) =>
        w.Add(" mean=").Add(h.MeanSeconds * 1000, "F2").Add("ms p50=").Add(h.Percentile(0.5) * 1000, "F2")
            .Add("ms p99=").Add(h.Percentile(0.99) * 1000, "F2").Add("ms max=").Add(h.MaxSeconds * 1000, "F2").Add("ms");

    private static void TickTimes(LineWriter w, TimeHistogram h) =>
        w.Add(" tick_p50=").Add(h.Percentile(0.5) * 1e6, "F0").Add("us tick_p99=").Add(h.Percentile(0.99) * 1e6, "F0").Add("us");

    /// <summary>The summary line of every frame measured (what the file ends with).</summary>
    public string Summary()
    {
        var w = new LineWriter(512);
        Summarise(w);
        return w.Text.ToString();
    }

    private void Summarise(LineWriter w)
    {
        int n = _frames.Count;
        w.Add("summary frames=").Add(n).Add(" seconds=").Add(_frames.TotalSeconds, "F2")
            .Add(" fps=").Add(n == 0 ? 0 : n / _frames.TotalSeconds, "F1");
        Times(w, _frames);
        w.Add(" ticks=").Add(_ticks.Count);
        TickTimes(w, _ticks);
        w.Add(" tick_max=").Add(_ticks.MaxSeconds * 1e6, "F0").Add("us")
            .Add(" allocated=").Add(AllocatedBytes).Add(" bytes/frame=").Add(n == 0 ? 0 : (double)AllocatedBytes / n, "F1")
            .Add(" frames_allocating=").Add(FramesAllocating)
            .Add(" gc=").Add(GC.CollectionCount(0) - _gcAtStart[0]).Add("/").Add(GC.CollectionCount(1) - _gcAtStart[1])
            .Add("/").Add(GC.CollectionCount(2) - _gcAtStart[2]);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_file is null) return;
        if (_secondFrames.Count > 0) WriteSecond();
        var w = _line.Clear();
        Summarise(w);
        _file.WriteLine(w.Text);
        _file.Dispose();
    }

    private sealed class StepEnd(FrameStatsRecorder owner) : IWorldSystem
    {
        public int Order => int.MaxValue;
        public void OnFixedStep(World world, float stepSeconds) => owner.EndStep();
    }

    /// <summary>Text put together in a buffer without allocating.</summary>
    private sealed class LineWriter(int capacity)
    {
        private readonly char[] _buffer = new char[capacity];
        private int _length;

        public ReadOnlySpan<char> Text => _buffer.AsSpan(0, _length);

        public LineWriter Clear()
        {
            _length = 0;
            return this;
        }

        public LineWriter Add(string text)
        {
            int n = Math.Min(text.Length, _buffer.Length - _length);
            text.AsSpan(0, n).CopyTo(_buffer.AsSpan(_length));
            _length += n;
            return this;
        }

        public LineWriter Add(double value, string format)
        {
            if (value.TryFormat(_buffer.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture)) _length += written;
            return this;
        }

        public LineWriter Add(long value)
        {
            if (value.TryFormat(_buffer.AsSpan(_length), out int written, default, CultureInfo.InvariantCulture)) _length += written;
            return this;
        }
    }
}
