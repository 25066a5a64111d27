using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace MiniGolf.FrameBench;

/// <summary>
/// How much of a tick's p99 this machine adds by itself. A fixed piece of arithmetic (no memory, no
/// branches that vary) as long as the run's median physics tick is timed many times on the bench's
/// thread, each after a short sleep as between ticks: whatever spread it shows comes from the host
/// (interrupts, another guest on the core), not from the game, and sits under any tick p99 measured here.
/// </summary>
internal static class HostFloor
{
    /// <summary>How many times the workload is timed.</summary>
    public const int Samples = 2000;

    public readonly record struct Result(double TargetMicros, double P50Micros, double P99Micros, double StolenShare);

    public static Result Measure(double targetMicros)
    {
        const int samples = Samples;
        long iterations = Calibrate(targetMicros);
        var times = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            Thread.Sleep(1);
            long start = Stopwatch.GetTimestamp();
            Work(iterations);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        double p50 = times[samples / 2], p99 = times[samples * 99 / 100];
        double stolen = times.Sum(t => Math.Max(0, t - p50)) / times.Sum();
        return new Result(targetMicros, p50, p99, stolen);
    }

    private static long Calibrate(double targetMicros)
    {
        long iterations = 1000;
        for (int round = 0; round < 8; round++)
        {
            var best = double.MaxValue;
            for (int k = 0; k < 20; k++)
            {
                long start = Stopwatch.GetTimestamp();
                Work(iterations);
                best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMicroseconds);
            }
            iterations = Math.Max(1, (long)(iterations * targetMicros / Math.Max(best, 0.01)));
        }
        return iterations;
    }

    private static double _sink;

    // compiled optimised at once, so calibrating and timing run the same code
    [MethodImpl(MethodImplOptions.AggressiveOptimization | MethodImplOptions.NoInlining)]
    private static void Work(long iterations)
    {
        double x = 1.0;
        for (long i = 0; i < iterations; i++) x = x * 1.0000001 + 1e-9;
        _sink = x;
    }
}
