using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf.FrameBench;

/// <summary>The steady frames of one scene and phase (or of a whole scene): made before the run, so counting allocates nothing.</summary>
internal sealed class FrameBucket(string scene, string phase)
{
    public string Scene { get; } = scene;
    public string Phase { get; } = phase;
    public TimeHistogram Frames { get; } = new(10e-6, 20_000);
    public TimeHistogram Ticks { get; } = new(1e-6, 5_000);
    public long Bytes { get; private set; }
    /// <summary>The most objects the window drew in one frame.</summary>
    public int Drawn { get; set; }
    public long MaxBytes { get; private set; }
    public int FramesAllocating { get; private set; }
    /// <summary>Frames of warm-up (the first moments of a phase), not counted above.</summary>
    public int WarmupFrames { get; set; }
    public long WarmupBytes { get; set; }

    public void Add(in FrameSample s)
    {
        Frames.Add(s.Seconds);
        Bytes += s.AllocatedBytes;
        if (s.AllocatedBytes > 0) FramesAllocating++;
        if (s.AllocatedBytes > MaxBytes) MaxBytes = s.AllocatedBytes;
    }

    public double Fps => Frames.Count == 0 ? 0 : Frames.Count / Frames.TotalSeconds;
    public double BytesPerFrame => Frames.Count == 0 ? 0 : (double)Bytes / Frames.Count;
}

/// <summary>
/// The frames of a run sorted by scene and phase: each frame lands in its phase's bucket and its scene's
/// (steady frames only: the first moments of each phase and the frame of each scene load are counted
/// apart), each physics step with them; scene loads are timed on their own.
/// </summary>
internal sealed class FrameTable
{
    private static readonly Phase[] Phases = Enum.GetValues<Phase>();
    private readonly FrameBucket[,] _phases;
    private readonly FrameBucket[] _scenes;
    private readonly FrameBucket _all = new("all", "");
    private readonly TimeHistogram _loads = new(10e-6, 100_000);
    private readonly CoursePlay _play;
    private readonly BenchPlan _plan;
    private bool _loadFrame, _debugWas;

    public FrameTable(World world, CoursePlay play, BenchPlan plan, FrameStatsRecorder recorder)
    {
        _play = play;
        _plan = plan;
        _phases = new FrameBucket[plan.CourseHoles + 1, Phases.Length];
        _scenes = new FrameBucket[plan.CourseHoles + 1];
        for (int h = 0; h <= plan.CourseHoles; h++)
        {
            var name = h == 0 ? "menu" : $"hole {h}";
            _scenes[h] = new FrameBucket(name, "all");
            foreach (var p in Phases) _phases[h, (int)p] = new FrameBucket(name, p.ToString().ToLowerInvariant());
        }
        world.Scenes.SceneLoaded += _ => _loadFrame = true;
        recorder.FrameMeasured += OnFrame;
        recorder.StepMeasured += OnStep;
        _world = world;
    }

    private readonly World _world;

    private bool Steady => _play.PhaseSeconds(_world) >= _plan.WarmupSeconds;

    // an engine built with the allocation probe of World (a debugging patch) is switched on in steady frames
    private static readonly System.Reflection.FieldInfo? DebugSwitch = typeof(World).GetField("DebugOn");

    /// <summary>Objects drawn in the last frame (the window's count), when there is a window.</summary>
    public Func<int>? ObjectsDrawn { get; set; }

    /// <summary>Counts what is allocated in steady frames, when given.</summary>
    public AllocationSampler? Sampler { get; set; }

    private void OnFrame(FrameSample s)
    {
        Count(s);
        // the frame starting now: steady unless a load or a new phase comes first
        if (Sampler is not null) Sampler.Counting = !_play.Done && _play.Measuring && Steady;
        bool on = !_play.Done && _play.Measuring && Steady;
        if (on != _debugWas) { _debugWas = on; DebugSwitch?.SetValue(null, on); }
    }

    private void Count(in FrameSample s)
    {
        if (_play.Done || !_play.Measuring) { _loadFrame = false; return; }
        var bucket = _phases[_play.Hole, (int)_play.Phase];
        if (_loadFrame)
        {
            // the frame in which a scene was replaced: timed as a load, not as play
            _loadFrame = false;
            _loads.Add(s.Seconds);
            return;
        }
        if (!Steady)
        {
            bucket.WarmupFrames++;
            bucket.WarmupBytes += s.AllocatedBytes;
            return;
        }
        bucket.Add(s);
        _scenes[_play.Hole].Add(s);
        if (ObjectsDrawn is { } drawn)
        {
            int n = drawn();
            bucket.Drawn = Math.Max(bucket.Drawn, n);
            _scenes[_play.Hole].Drawn = Math.Max(_scenes[_play.Hole].Drawn, n);
            _all.Drawn = Math.Max(_all.Drawn, n);
        }
        _all.Add(s);
    }

    private void OnStep(double seconds)
    {
        if (_play.Done || !_play.Measuring || !Steady) return;
        _phases[_play.Hole, (int)_play.Phase].Ticks.Add(seconds);
        _scenes[_play.Hole].Ticks.Add(seconds);
        _all.Ticks.Add(seconds);
    }

    /// <summary>
    /// Prints a row per scene (and with <paramref name="phases"/> a row per phase under it), then the
    /// whole run and the scene loads. With the peer's frame rate, each row says how many times faster it is
    /// and whether it meets the goals (≥ 1.5× the peer, p99 frame ≤ 8 ms, physics p99 &lt; 100 µs).
    /// </summary>
    public void Print(TextWriter o, bool phases, double? peerFps)
    {
        var inv = CultureInfo.InvariantCulture;
        string head = string.Format(inv, "{0,-8} {1,-10} {2,6} {3,8} {4,8} {5,8} {6,8} {7,9} {8,9} {9,9} {10,7} {11,8}",
            "scene", "phase", "frames", "fps", "p50 ms", "p99 ms", "max ms", "tick p50", "tick p99", "B/frame", "allocs", "B max") + (ObjectsDrawn is null ? "" : "  drawn");
        if (peerFps is not null) head += "   x peer  goals";
        o.WriteLine(head);
        int misses = 0;
        void Row(FrameBucket b)
        {
            if (b.Frames.Count == 0) return;
            var line = string.Format(inv, "{0,-8} {1,-10} {2,6} {3,8:F1} {4,8:F2} {5,8:F2} {6,8:F2} {7,7:F0}us {8,7:F0}us {9,9:F1} {10,7} {11,8}",
                b.Scene, b.Phase, b.Frames.Count, b.Fps, b.Frames.Percentile(0.5) * 1000, b.Frames.Percentile(0.99) * 1000,
                b.Frames.MaxSeconds * 1000, b.Ticks.Percentile(0.5) * 1e6, b.Ticks.Percentile(0.99) * 1e6, b.BytesPerFrame, b.FramesAllocating, b.MaxBytes)
                + (ObjectsDrawn is null ? "" : string.Format(inv, " {0,6}", b.Drawn));
            if (peerFps is { } peer)
            {
                bool fast = b.Fps >= 1.5 * peer, smooth = b.Frames.Percentile(0.99) <= 0.008;
                bool physics = b.Ticks.Count == 0 || b.Ticks.Percentile(0.99) < 100e-6;
                bool ok = fast && smooth && physics;
                if (!ok && b.Phase == "all") misses++;
                line += string.Format(inv, " {0,7:F2}x  {1}", b.Fps / peer, ok ? "ok" : "MISS" + (fast ? "" : " fps") + (smooth ? "" : " p99") + (physics ? "" : " physics"));
            }
            o.WriteLine(line);
        }
        for (int h = 0; h <= _plan.CourseHoles; h++)
        {
            if (phases)
                foreach (var p in Phases) Row(_phases[h, (int)p]);
            Row(_scenes[h]);
        }
        Row(_all);
        o.WriteLine(string.Format(inv, "scene loads: {0}, median {1:F1} ms, max {2:F1} ms (not in the rows above)",
            _loads.Count, _loads.Percentile(0.5) * 1000, _loads.MaxSeconds * 1000));
        long warmupBytes = 0;
        int warmupFrames = 0;
        foreach (var b in _phases) { warmupBytes += b.WarmupBytes; warmupFrames += b.WarmupFrames; }
        o.WriteLine(string.Format(inv, "warm-up frames (first {0:F2} s of each phase, not in the rows above): {1}, {2} bytes allocated in them",
            _plan.WarmupSeconds, warmupFrames, warmupBytes));
        o.WriteLine("allocs: steady frames that allocated anything (events such as a wall hit's effect, a collision beginning, a button press)");
        if (peerFps is not null)
            o.WriteLine(misses == 0 ? "goals: every scene meets them (fps >= 1.5x peer, p99 <= 8 ms, tick p99 < 100 us)" : $"goals: {misses} scene(s) miss them");
        Misses = misses;
    }

    public int Misses { get; private set; }

    /// <summary>Steady bytes allocated over the whole run.</summary>
    public long Bytes => _all.Bytes;
}
