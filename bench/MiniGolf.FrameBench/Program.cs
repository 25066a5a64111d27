/*
 * Turns the command line into an exit code by playing a benchmark course once, in a window or
 * headless. Main parses the options, builds the plan and the game's own command line, and hands
 * both to RunWindow or RunHeadless. Each makes a host, lets Prepare attach the course player,
 * recorder and table to its world, loads scene 0 and runs until the course ends or fails. Report
 * then prints the results while the host is still alive and picks the code. The static Sampler
 * must be set before Prepare, which passes it to the table.
 */
using System.Diagnostics;
using System.Globalization;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.FrameBench;

/// <summary>
/// The frame-budget benchmark. Plays the game's own scenes (the main menu, then every hole: start screen,
/// aim, a stroke, the score card, the transition) in the real window, uncapped and without vsync, or
/// headless (the game logic and GUI passes alone, each frame's real compute time), and prints per scene
/// and phase the frame rate, p50/p99/max frame time, physics tick p50/p99 and managed bytes allocated per
/// frame. Run it under Xvfb with bench/frame-budget.sh, which measures Neverputt in the same run:
/// <code>
/// dotnet run -c Release --project bench/MiniGolf.FrameBench -- [--headless] [--holes 1-18] [--msaa 0|4]
///     [--shadows off|low|high] [--window 960x640] [--phases] [--peer FPS] [--time SCALE] [--ads] [--alloc-types] [--rounds N]
/// </code>
/// Exits 1 when the run could not be played, 2 on a bad option, 5 when --peer is given and a scene misses
/// its goals.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool headless = false, phases = false, ads = false, allocTypes = false;
        string window = "960x640";
        int? msaa = null;
        string? shadows = null;
        double? peer = null;
        double scale = 1;
        int rounds = 1;
        var holes = new SortedSet<int>(Enumerable.Range(1, 18));
        for (int i = 0; i < args.Length; i++)
        {
            // Advances the loop's own counter, so a value is consumed with its option and not read
            // as the next one. When no value follows, the counter has not moved and the message
            // names the option itself.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--headless": headless = true; break;
                    case "--phases": phases = true; break;
                    case "--ads": ads = true; break;
                    case "--alloc-types": allocTypes = true; break;
                    case "--window": window = Next(); break;
                    // A null from ParseMsaa means the text was not accepted, and the throw turns
                    // that into exit code 2.
                    case "--msaa": msaa = Quality.ParseMsaa(Next()) ?? throw new ArgumentException("--msaa takes 0 or 4"); break;
                    case "--shadows": shadows = Next(); break;
                    case "--peer": peer = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--time": scale = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--holes": holes = ParseHoles(Next()); break;
                    // The pattern names the parsed number and tests it at once, so 0 or a negative
                    // count ends in exit code 2.
                    case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture) is var r and >= 1 ? r : throw new ArgumentException("--rounds takes 1 or more"); break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                // Malformed numbers arrive here as FormatException, and the other bad options as
                // ArgumentException, before any host is made.
                Console.Error.WriteLine($"frame bench: {e.Message}");
                return 2;
            }
        }
        // Only the durations scale: --time 0.5 cuts a stroke from 5 to 2.5 seconds but still plays
        // each chosen hole and round.
        var plan = new BenchPlan
        {
            Holes = holes,
            MenuSeconds = 2 * scale,
            StartSeconds = 2 * scale,
            AimSeconds = 1.5 * scale,
            StrokeSeconds = 5 * scale,
            ScoreSeconds = 1.5 * scale,
            Rounds = rounds,
        };
        // The game's options go through its own parser. Anti-aliasing and shadows are added only
        // when given, so otherwise the parser's result for an absent option applies.
        var line = new List<string> { "--window", window, "--fps", "0", "--vsync", "off" };
        if (msaa is { } m) line.AddRange(["--msaa", m.ToString(CultureInfo.InvariantCulture)]);
        if (shadows is not null) line.AddRange(["--shadows", shadows]);
        if (!ads) line.Add("--no-ads");
        var commandLine = CommandLine.Parse(line);
        using var sampler = allocTypes ? new AllocationSampler() : null;
        Sampler = sampler;
        // The peer rate goes to the windowed run only; a headless run reports without one.
        int result = headless ? RunHeadless(commandLine, plan, phases) : RunWindow(commandLine, plan, phases, peer);
        sampler?.Print(Console.Out);
        return result;
    }

    /// <summary>
    /// Reads a comma-separated list of holes and ranges: "1-3,7,2" gives 1, 2, 3 and 7, sorted and
    /// without the repeat. A range with a missing end, such as "5-", fails to parse and is reported
    /// as a bad option.
    /// </summary>
    private static SortedSet<int> ParseHoles(string text)
    {
        var set = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            int a = int.Parse(ends[0], CultureInfo.InvariantCulture), b = ends.Length > 1 ? int.Parse(ends[1], CultureInfo.InvariantCulture) : a;
            // With the lower end at least 1, the upper at most 18 and the two in order, both ends
            // must lie within the course. A reversed range such as "9-3" is refused rather than
            // read as empty.
            if (a < 1 || b > 18 || a > b) throw new ArgumentException($"--holes: {part} is not within 1-18");
            for (int h = a; h <= b; h++) set.Add(h);
        }
        return set;
    }

    private static int RunWindow(CommandLine commandLine, BenchPlan plan, bool phases, double? peer)
    {
        var log = new MemoryLog();
        var scenes = GameContent.loadSceneList();
        WindowHost host;
        try
        {
            host = new WindowHost(commandLine, scenes, log, new WindowOptions { VSync = false },
                worldOptions: _ => new WorldOptions { Settings = new MemorySettingsStore(), Log = log, CommandLine = commandLine, Platform = commandLine.Platform });
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine($"frame bench: {e.Message}");
            return 1;
        }
        using (host)
        {
            var (play, table, recorder, failure) = Prepare(host.World, plan);
            // These hooks read the window's backend when called, not now, so they give the values
            // of that moment. The headless run does not set them.
            table.ObjectsDrawn = () => host.Backend.ObjectsDrawn;
            play.Held = () => host.Backend.ResourcesHeld is var h ? $", GPU meshes {h.Meshes}, textures {h.Textures}, sounds {h.Sounds}" : "";
            Console.WriteLine($"window {host.Backend.ScreenWidth}x{host.Backend.ScreenHeight}, uncapped (--fps 0), vsync off, " +
                $"anti-aliasing {(host.Backend.Antialiasing ? "4x MSAA" : "off")}, renderer: {host.Backend.Renderer}, {Environment.ProcessorCount} cores");
            // Started before the first scene loads, so the reported run time includes that load.
            var watch = Stopwatch.StartNew();
            host.LoadStartScene(0);
            host.Run();
            return Report(host.World, play, table, recorder, failure, log, phases, peer, watch.Elapsed);
        }
    }

    private static int RunHeadless(CommandLine commandLine, BenchPlan plan, bool phases)
    {
        var log = new MemoryLog();
        var scenes = GameContent.loadSceneList();
        using var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = log, SceneList = scenes, CommandLine = commandLine })
        {
            FrameDelta = 1f / 60f,
        };
        var (play, table, recorder, failure) = Prepare(host.World, plan);
        Console.WriteLine($"headless, {host.Backend.ScreenWidth}x{host.Backend.ScreenHeight}, 60 game frames a second; times are each frame's compute time");
        var watch = Stopwatch.StartNew();
        host.LoadScene(0);
        // This loop steps the host itself, so it has to look for the failure message as well as
        // the end of the course. The cap of 200,000 frames is about 3,333 seconds of game time at
        // 60 a second; reaching it leaves the course unfinished, which Report turns into exit code
        // 1.
        for (int frame = 0; frame < 200_000 && !play.Done && failure.Message is null; frame++) host.Step();
        return Report(host.World, play, table, recorder, failure, log, phases, null, watch.Elapsed);
    }

    /// <summary>
    /// Null unless --alloc-types is given. Main owns and disposes it after printing.
    /// </summary>
    private static AllocationSampler? Sampler;

    /// <summary>
    /// A shared object rather than a string, because the message is written by a callback long
    /// after Prepare has returned it.
    /// </summary>
    private sealed class Failure
    {
        public string? Message;
    }

    /// <summary>
    /// Shared by both kinds of run, and called before the first scene is loaded. The recorder and
    /// the course player come before the table, which takes both.
    /// </summary>
    private static (CoursePlay, FrameTable, FrameStatsRecorder, Failure) Prepare(World world, BenchPlan plan)
    {
        GameContent.setUp(world, world.Scenes.List);
        Net.Client.Attach(world);
        var failure = new Failure();
        var recorder = FrameStatsRecorder.Start(world);
        var play = new CoursePlay(plan, message =>
        {
            // Keeps the first message, so later failures do not hide the one that began the
            // trouble.
            failure.Message ??= message;
            world.RequestQuit();
        });
        world.AddSystem(play);
        var table = new FrameTable(world, play, plan, recorder) { Sampler = Sampler };
        return (play, table, recorder, failure);
    }

    /// <summary>
    /// Prints the measurements even when the run failed, then chooses the exit code: a failure or
    /// an unfinished course gives 1 and takes precedence over missed goals, which give 5.
    /// </summary>
    private static int Report(World world, CoursePlay play, FrameTable table, FrameStatsRecorder recorder, Failure failure,
        MemoryLog log, bool phases, double? peer, TimeSpan elapsed)
    {
        table.Print(Console.Out, phases, peer);
        PrintMemory(play);
        Console.WriteLine($"run: {elapsed.TotalSeconds:F1} s, {recorder.Frames.Count} frames; {recorder.Summary()}");
        PrintHostFloor(recorder);
        foreach (var (level, text) in log.Entries)
            if (level >= LogLevel.Warning && !text.StartsWith("Network: Cannot connect", StringComparison.Ordinal)) Console.WriteLine($"log {level}: {text}");
        if (failure.Message is { } message)
        {
            Console.Error.WriteLine($"frame bench: {message}");
            return 1;
        }
        if (!play.Done)
        {
            Console.Error.WriteLine("frame bench: the course did not play to its end");
            return 1;
        }
        return table.Misses > 0 ? 5 : 0;
    }

    /// <summary>The spread this machine gives a fixed workload as long as the run's median tick.</summary>
    private static void PrintHostFloor(FrameStatsRecorder recorder)
    {
        // Without ticks there is no median to size the workload by.
        if (recorder.Ticks.Count == 0) return;
        // The percentile is in seconds, so 0.0003 becomes 300 microseconds. Shorter medians are
        // raised to 5.
        var floor = HostFloor.Measure(Math.Max(5, recorder.Ticks.Percentile(0.5) * 1e6));
        Console.WriteLine(FormattableString.Invariant(
            $"host floor: fixed arithmetic as long as the median tick ({floor.TargetMicros:F0} us), timed {HostFloor.Samples} times here: p50 {floor.P50Micros:F0} us, p99 {floor.P99Micros:F0} us, {floor.StolenShare:P1} of its time lost to the host"));
    }

    /// <summary>Resident memory after each round, and how far the last one is from the first.</summary>
    private static void PrintMemory(CoursePlay play)
    {
        var m = play.RoundMemory;
        for (int i = 0; i < m.Count; i++)
            Console.WriteLine($"memory after round {i + 1}: resident {m[i].Resident / 1048576.0:F1} MiB, managed heap {m[i].Managed / 1048576.0:F1} MiB{m[i].Held}");
        // The change is relative to round 1: from 200 to 210 MiB prints +5.0%. It needs at least
        // two rounds.
        if (m.Count > 1)
            Console.WriteLine($"memory: resident after round {m.Count} is {100.0 * (m[^1].Resident - m[0].Resident) / m[0].Resident:+0.0;-0.0}% of round 1's");
    }
}
