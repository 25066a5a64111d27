using System.Globalization;

namespace MiniGolf.Server.Benchmarks;

/// <summary>
/// Processors of their own for one service node, or for everything else of a run: a cgroup (v1 cpuset
/// controller) that holds its processes to a list of processors, whatever affinity they are given
/// later. The node's runtime takes those processors as the machine's, and unlike a quota nothing is
/// stopped for having used up its share: on one machine, the nearest thing to nodes on machines of their own.
/// </summary>
internal sealed class CoreSet : IDisposable
{
    private const string Root = "/sys/fs/cgroup/cpuset";

    private CoreSet(string folder) => Folder = folder;

    /// <summary>The cgroup's folder; a process joins it by writing its ID to "cgroup.procs" there.</summary>
    public string Folder { get; }

    /// <summary>The processors this program may use, read once, before any run narrows them.</summary>
    public static readonly int[] Allowed = AllowedCores();

    public static CoreSet Make(string name, IEnumerable<int> cores)
    {
        if (!File.Exists(Path.Combine(Root, "cpuset.cpus")))
            throw new InvalidOperationException($"--node-cores needs the cgroup v1 cpuset controller at {Root}, which this machine does not have");
        var folder = Path.Combine(Root, name);
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "cpuset.mems"), File.ReadAllText(Path.Combine(Root, "cpuset.mems")).Trim());
            File.WriteAllText(Path.Combine(folder, "cpuset.cpus"), string.Join(",", cores));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidOperationException($"--node-cores could not set up the cgroup {folder} (it needs root): {e.Message}", e);
        }
        return new CoreSet(folder);
    }

    /// <summary>Moves this program (and so the processes it starts from now on) into the set.</summary>
    public void Enter() => File.WriteAllText(Path.Combine(Folder, "cgroup.procs"), Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    /// <summary>Moves this program back out, if it was in, and removes the set once its processes have gone.</summary>
    public void Dispose()
    {
        try
        {
            if (File.ReadAllText(Path.Combine(Folder, "cgroup.procs")).Split('\n').Contains(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)))
                File.WriteAllText(Path.Combine(Root, "cgroup.procs"), Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            Directory.Delete(Folder);
        }
        catch (IOException e) { Console.WriteLine($"  the cgroup {Folder} could not be removed: {e.Message}"); }
    }

    private static int[] AllowedCores()
    {
        var list = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal))?.Split(':')[1].Trim();
        if (string.IsNullOrEmpty(list)) return [.. Enumerable.Range(0, Environment.ProcessorCount)];
        return [.. list.Split(',').SelectMany(part => part.Split('-') is [var from, var to]
            ? Enumerable.Range(Number(from), Number(to) - Number(from) + 1)
            : [Number(part)])];
        static int Number(string text) => int.Parse(text, CultureInfo.InvariantCulture);
    }
}
