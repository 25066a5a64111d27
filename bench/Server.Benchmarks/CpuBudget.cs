using System.Globalization;

namespace MiniGolf.Server.Benchmarks;

/// <summary>
/// A fixed share of the processors for one service node, as if it ran on a machine of that size: a cgroup
/// (v1 cpu controller) whose quota is that many processors' time every 10 ms. The node is started inside
/// it, so its runtime sizes its thread pool and heaps for that many processors too. On one shared machine
/// this is what makes "three nodes" mean three nodes' worth of processors rather than three processes
/// taking turns on the same ones.
/// </summary>
internal sealed class CpuBudget : IDisposable
{
    private const string Root = "/sys/fs/cgroup/cpu";
    private const int PeriodMicroseconds = 10_000;

    private CpuBudget(string folder) => Folder = folder;

    /// <summary>The cgroup's folder; a process joins it by writing its ID to "cgroup.procs" there.</summary>
    public string Folder { get; }

    public static CpuBudget Make(string name, double processors)
    {
        if (processors <= 0) throw new ArgumentOutOfRangeException(nameof(processors), "a budget is a positive number of processors");
        if (!File.Exists(Path.Combine(Root, "cpu.cfs_quota_us")))
            throw new InvalidOperationException($"--node-cpus needs the cgroup v1 cpu controller at {Root}, which this machine does not have");
        var folder = Path.Combine(Root, name);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "cpu.cfs_period_us"), PeriodMicroseconds.ToString(CultureInfo.InvariantCulture));
            File.WriteAllText(Path.Combine(folder, "cpu.cfs_quota_us"), ((long)(processors * PeriodMicroseconds)).ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"--node-cpus could not set up the cgroup {folder} (it needs root): {e.Message}", e);
        }
        return new CpuBudget(folder);
    }

    /// <summary>The 10 ms periods so far, and those in which the cgroup's processes spent their whole quota and were held back.</summary>
    public (long Periods, long HeldBack) Periods()
    {
        long periods = 0, heldBack = 0;
        foreach (var line in File.ReadLines(Path.Combine(Folder, "cpu.stat")))
        {
            var parts = line.Split(' ');
            if (parts.Length != 2) continue;
            if (parts[0] == "nr_periods") periods = long.Parse(parts[1], CultureInfo.InvariantCulture);
            else if (parts[0] == "nr_throttled") heldBack = long.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        return (periods, heldBack);
    }

    /// <summary>Removes the cgroup once its processes have gone (a cgroup with processes in it stays).</summary>
    public void Dispose()
    {
        try { Directory.Delete(Folder); }
        catch (IOException e) { Console.WriteLine($"  the cgroup {Folder} could not be removed: {e.Message}"); }
    }
}
