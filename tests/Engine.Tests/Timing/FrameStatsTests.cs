/*
 * Checks how command-line options are parsed, how the anti-aliasing count is chosen, how frame
 * times are gathered and written, and how lookups, camera ordering and physics queries fill lists
 * the caller keeps. The parsing and quality tests call static methods with made-up input, while
 * the world tests build a HeadlessHost, add objects and step it by hand. Two tests read the
 * current thread's allocation counter before and after a loop and require a difference of zero, so
 * their host, lists and warm-up must be in place before the first reading.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Timing;

public class FrameStatsTests
{
    /// <summary>
    /// Null means the option was left out, which must stay distinct from a value given as zero:
    /// --fps 0 yields 0 and not null, and --msaa off yields 0 as well.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--fps", "0" }, 0, null, null, null)]
    [InlineData(new[] { "--fps", "144", "--vsync", "off" }, 144, false, null, null)]
    [InlineData(new[] { "--vsync", "on", "--stats", "out/stats.txt" }, null, true, "out/stats.txt", null)]
    [InlineData(new[] { "--msaa", "4" }, null, null, null, 4)]
    [InlineData(new[] { "--msaa", "off" }, null, null, null, 0)]
    public void Frame_pacing_statistics_and_anti_aliasing_options_are_read(string[] args, int? fps, bool? vsync, string? stats, int? msaa)
    {
        var line = CommandLine.Parse(args);
        Assert.Equal(fps, line.TargetFps);
        Assert.Equal(vsync, line.VSync);
        Assert.Equal(stats, line.StatsPath);
        Assert.Equal(msaa, line.Msaa);
    }

    /// <summary>
    /// The values are a negative number, a word where a number belongs, a word other than on or
    /// off, and a sample count that is refused although 4 is accepted. The message must begin with
    /// the option's name, so the user can tell which argument to correct.
    /// </summary>
    [Theory]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "fast")]
    [InlineData("--vsync", "yes")]
    [InlineData("--msaa", "2")]
    public void A_bad_pacing_or_quality_value_is_refused_with_a_message(string option, string value)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse([option, value]));
        Assert.StartsWith(option, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Anti_aliasing_comes_from_the_command_line_then_the_stored_setting_then_the_default()
    {
        var settings = new MemorySettingsStore();
        Assert.Equal(Quality.DefaultMsaa, Quality.Msaa(CommandLine.Empty, settings));
        settings.SetInt(Quality.MsaaKey, 4);
        Assert.Equal(4, Quality.Msaa(CommandLine.Empty, settings));
        // The command line wins even when it asks for 0: the stored 4 is still there, so treating
        // 0 as "not given" would return 4 here.
        Assert.Equal(0, Quality.Msaa(CommandLine.Parse(["--msaa", "0"]), settings));
        settings.SetInt(Quality.MsaaKey, 3); // not a count the window can ask for
        Assert.Equal(Quality.DefaultMsaa, Quality.Msaa(CommandLine.Empty, settings));
    }

    /// <summary>
    /// The last column is the expected answer. LIBGL_ALWAYS_SOFTWARE set to 1 or true, or the
    /// llvmpipe driver, means software drawing even with a render node; with 0 or radeonsi and a
    /// render node present the answer is false.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData(null, null, false, true)] // no GPU: Mesa's software renderer
    [InlineData("1", null, true, true)]
    [InlineData("true", null, true, true)]
    [InlineData("0", null, true, false)]
    [InlineData(null, "llvmpipe", true, true)]
    [InlineData(null, "radeonsi", true, false)]
    public void Anti_aliasing_is_on_by_default_only_where_a_gpu_draws(string? alwaysSoftware, string? galliumDriver, bool renderNode, bool software)
    {
        // On other systems the test returns before asserting anything, so these cases are
        // exercised on Linux alone.
        if (!OperatingSystem.IsLinux()) return;
        // Replaces the process environment, so variables set on the machine running the tests
        // cannot sway the result; other names read as unset.
        string? Env(string name) => name switch { "LIBGL_ALWAYS_SOFTWARE" => alwaysSoftware, "GALLIUM_DRIVER" => galliumDriver, _ => null };
        Assert.Equal(software, Quality.DrawsInSoftware(Env, () => renderNode));
    }

    /// <summary>
    /// The bins are 1 ms wide and reach 0.1 s. Of 101 samples the middle one, the 51st, is 5.1 ms;
    /// it falls in the bin from 5 to 6 ms, and the expected 0.006 is that bin's upper edge. The 5 s
    /// sample lies beyond the bins, so the top percentile must equal the recorded maximum instead
    /// of a bin edge.
    /// </summary>
    [Fact]
    public void Percentiles_come_from_the_bins_and_never_exceed_the_longest_sample()
    {
        var h = new TimeHistogram(0.001, 100);
        for (int i = 1; i <= 100; i++) h.Add(i * 0.0001); // 0.1 ms to 10 ms
        h.Add(5.0); // past the last bin
        Assert.Equal(101, h.Count);
        Assert.Equal(0.006, h.Percentile(0.5), 6);
        Assert.Equal(5.0, h.MaxSeconds);
        Assert.Equal(5.0, h.Percentile(1.0));
        h.Clear();
        Assert.Equal(0, h.Percentile(0.99));
    }

    [Fact]
    public void The_recorder_writes_a_line_per_second_and_a_summary_and_allocates_nothing_per_frame()
    {
        // The folder is not created here, so reading the file later succeeds only if the recorder
        // makes it. The GUID keeps runs apart.
        var path = Path.Combine(Path.GetTempPath(), $"stats-{Guid.NewGuid():N}", "stats.txt");
        var line = CommandLine.Parse(["--headless", "--stats", path]);
        long during;
        using (var host = new HeadlessHost(new WorldOptions { CommandLine = line }))
        {
            Assert.NotNull(host.Stats);
            var ball = host.World.CreateObject("ball");
            ball.AddComponent(new SphereCollider { Radius = 0.5f });
            ball.AddComponent<Rigidbody>();
            host.Step(120);
            // the ball falls out of every broad-phase cell it starts in; let the physics settle into its pace
            host.Step(600);
            // more than a second of frames, so a line is written while they are measured (the first one, unless the warm-up took a second)
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++)
            {
                // Two hundred sleeps of about 6 ms take some 1.2 s of real time, whereas each
                // simulated frame advances by 1/60 s however long it really took.
                Thread.Sleep(6);
                host.Step();
            }
            during = GC.GetAllocatedBytesForCurrentThread() - before;
            // One fewer than the 920 steps taken, 120 + 600 + 200. At 1/60 s each, 919 frames span
            // about 15.3 s, or some 766 fixed steps of 0.02 s, hence the range on the next line.
            Assert.Equal(919, host.Stats!.Frames.Count);
            Assert.InRange(host.Stats.Ticks.Count, 760, 770); // 0.02 s steps in 919 frames of 1/60 s
        }
        // Read after the host is disposed, when the summary is the last line and a per-second line
        // comes just before it.
        var text = File.ReadAllLines(path);
        Assert.StartsWith("summary frames=919 ", text[^1], StringComparison.Ordinal);
        Assert.Contains(" tick_p99=", text[^1], StringComparison.Ordinal);
        Assert.Contains(" bytes/frame=", text[^1], StringComparison.Ordinal);
        Assert.StartsWith("t=", text[^2], StringComparison.Ordinal);
        Assert.Equal(0, during);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
    }

    private sealed class Marker : Component;

    /// <summary>
    /// A component is found while it is enabled and its object is active. Disabling a leaves b,
    /// deactivating b's object leaves none, and b is found again once its object is active, so
    /// being switched off must not drop it for good.
    /// </summary>
    [Fact]
    public void Lookups_by_type_follow_components_made_switched_off_and_destroyed()
    {
        using var host = new HeadlessHost();
        var w = host.World;
        var a = w.CreateObject("a").AddComponent<Marker>();
        var found = new List<Marker>();
        Assert.Equal(1, w.FindObjectsOfType(found));
        var b = w.CreateObject("b").AddComponent<Marker>();
        Assert.Equal([a, b], w.FindObjectsOfType<Marker>());
        a.Enabled = false;
        Assert.Same(b, w.FindObjectOfType<Marker>());
        b.SceneObject.SetActive(false);
        Assert.Null(w.FindObjectOfType<Marker>());
        a.Enabled = true;
        w.Destroy(a.SceneObject);
        // A frame runs between Destroy and the lookup, so the test does not settle whether a
        // destroyed object disappears at once. a was enabled again beforehand, so its absence is
        // due to the destruction.
        host.Step();
        Assert.Equal(0, w.FindObjectsOfType(found));
        b.SceneObject.SetActive(true);
        Assert.Equal([b], w.FindObjectsOfType<Marker>());
    }

    /// <summary>
    /// Depths 1, -1, 1, 0 give c2, c4, c1, c3. c1 and c3 tie, so a sort that does not keep equal
    /// items in order could swap them.
    /// </summary>
    [Fact]
    public void Cameras_draw_by_depth_with_equal_depths_in_the_order_made_into_a_kept_list()
    {
        using var host = new HeadlessHost();
        Camera Make(string name, float depth)
        {
            var c = host.World.CreateObject(name).AddComponent<Camera>();
            c.Depth = depth;
            return c;
        }
        var c1 = Make("c1", 1f);
        var c2 = Make("c2", -1f);
        var c3 = Make("c3", 1f);
        var c4 = Make("c4", 0f);
        var order = new List<Camera>();
        Camera.AllInDrawOrder(host.World, order);
        Assert.Equal([c2, c4, c1, c3], order);
        Assert.Equal(order, Camera.AllInDrawOrder(host.World));
    }

    [Fact]
    public void A_ray_cast_into_a_kept_list_finds_what_the_array_form_finds()
    {
        using var host = new HeadlessHost();
        // The far box is made first, so creation order alone cannot make the nearest hit come out
        // right.
        foreach (var (name, z) in new[] { ("far", 15f), ("near", 5f) })
        {
            var o = host.World.CreateObject(name);
            o.Transform.Position = new Vector3(0f, 0f, z);
            o.AddComponent(new BoxCollider { Size = Vector3.One });
        }
        host.Step();
        var hits = new List<RaycastHit>();
        Assert.Equal(2, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f));
        Assert.Equal(Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f), hits);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var nearest, 100f));
        Assert.Equal("near", nearest.Collider.Name);
        // hits has already grown to hold both results, so repeating the query has no reason to
        // enlarge it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits, 100f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        var found = new List<Collider>();
        // The sphere spans z from 4 to 6 and the far box begins at 14.5, so one collider is found.
        Assert.Equal(1, Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1f, found));
        Assert.Equal(Engine.Physics.OverlapSphere(new Vector3(0f, 0f, 5f), 1f), found);
    }
}
