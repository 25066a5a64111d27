using System.Diagnostics;

namespace MiniGolf.Engine.Benchmarks;

/// <summary>A hand-made timing loop, found by its name; each lives in a file of its own.</summary>
public interface IHarness
{
    string Name { get; }
    void Run();
}

/// <summary>Runs harnesses that report the median and 99th percentile of many samples.</summary>
public static class Harnesses
{
    public static void Run(string name)
    {
        var all = typeof(IHarness).Assembly.GetTypes()
            .Where(t => typeof(IHarness).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IHarness)Activator.CreateInstance(t)!)
            .ToList();
        var chosen = all.Where(h => name.Length == 0 || string.Equals(h.Name, name, StringComparison.OrdinalIgnoreCase)).ToList();
        if (chosen.Count == 0)
        {
            Console.Error.WriteLine($"Unknown harness '{name}'. Known: {string.Join(", ", all.Select(h => h.Name).Order())}");
            return;
        }
        foreach (var h in chosen) h.Run();
    }

    /// <summary>
    /// Times an action many times and prints median, 99th percentile and bytes allocated per call.
    /// The warm-up should be long enough for the runtime to finish optimising hot code (tens of
    /// thousands of calls), or the figures describe start-up rather than play.
    /// </summary>
    public static void Measure(string label, Action action, int warmup = 200, int samples = 5000)
    {
        for (int i = 0; i < warmup; i++) action();
        var times = new double[samples];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < samples; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"{label}: median {times[samples / 2]:F1} µs, p99 {times[(int)(samples * 0.99)]:F1} µs, {allocated / (double)samples:F1} bytes allocated per call ({samples} samples)");
    }
}
