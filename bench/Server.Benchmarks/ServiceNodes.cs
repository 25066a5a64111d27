using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MiniGolf.Server.Benchmarks;

/// <summary>
/// The room service under load: one process on its own, or several nodes on a redis-server of their
/// own. Players are spread over the nodes; what is measured is summed over them.
/// </summary>
internal sealed class ServiceNodes : IAsyncDisposable
{
    private readonly List<ServiceProcess> _nodes;
    private readonly Process? _redis;
    private readonly List<CpuBudget> _budgets;
    private readonly List<CoreSet> _cores;

    private ServiceNodes(List<ServiceProcess> nodes, Process? redis, List<CpuBudget> budgets, List<CoreSet> cores)
    {
        _nodes = nodes;
        _redis = redis;
        _budgets = budgets;
        _cores = cores;
    }

    /// <summary>The nodes' hub addresses, comma separated, as the player processes take them.</summary>
    public string Hubs => string.Join(",", _nodes.Select(n => n.Hub));

    public int Count => _nodes.Count;

    /// <summary>
    /// <paramref name="nodes"/> nodes on a fresh redis-server, or (0) the service on its own; with
    /// <paramref name="cpusEach"/> above 0, each node may use that many processors' time and no more; with
    /// <paramref name="coresEach"/> above 0, each has that many processors to itself.
    /// </summary>
    public static async Task<ServiceNodes> StartAsync(string[] arguments, int nodes, double cpusEach = 0, int coresEach = 0)
    {
        var budgets = cpusEach > 0
            ? Enumerable.Range(0, Math.Max(1, nodes)).Select(i => CpuBudget.Make($"minigolf-bench-{Environment.ProcessId}-{i}", cpusEach)).ToList()
            : [];
        var cores = CoresOfTheirOwn(Math.Max(1, nodes), coresEach);
        if (nodes == 0) return new ServiceNodes([await ServiceProcess.StartAsync(arguments, budgets.FirstOrDefault(), cores.FirstOrDefault())], null, budgets, cores);
        var port = FreePort();
        var start = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(a);
        if (cores.Count > 0)
        {
            start = Dotnet.InCgroup(start, cores[^1].Folder);
            start.RedirectStandardOutput = true;
        }
        var redis = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        redis.OutputDataReceived += (_, _) => { };
        redis.BeginOutputReadLine();
        for (int i = 0; ; i++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (i < 200 && !redis.HasExited) { await Task.Delay(50); }
        }
        var started = await Task.WhenAll(Enumerable.Range(0, nodes).Select(i => ServiceProcess.StartAsync([.. arguments, "--redis", $"127.0.0.1:{port}"], budgets.ElementAtOrDefault(i), cores.ElementAtOrDefault(i))));
        return new ServiceNodes([.. started], redis, budgets, cores);
    }

    /// <summary>
    /// With <paramref name="each"/> above 0: that many processors for each node, then one for Redis (a
    /// machine of its own, in a real service: sharing a processor, its one thread waits its turn and
    /// every call waits with it), each set to itself, and the rest for this program, whose player
    /// processes start inside its set. The nodes' sets come first, Redis's last. None with 0.
    /// </summary>
    private static List<CoreSet> CoresOfTheirOwn(int nodes, int each)
    {
        if (each <= 0) return [];
        var allowed = CoreSet.Allowed;
        if (nodes * each + 2 > allowed.Length)
            throw new InvalidOperationException($"--node-cores {each} for {nodes} nodes leaves too few of the {allowed.Length} processors: Redis needs one and the players one at least");
        var name = $"minigolf-bench-{Environment.ProcessId}";
        List<CoreSet> sets = [.. Enumerable.Range(0, nodes).Select(i => CoreSet.Make($"{name}-{i}", allowed.Skip(i * each).Take(each)))];
        var players = CoreSet.Make($"{name}-players", allowed.Skip(nodes * each).SkipLast(1));
        players.Enter();
        return [.. sets, players, CoreSet.Make($"{name}-redis", [allowed[^1]])];
    }

    public async Task<ServiceProcess.Health> HealthAsync()
    {
        var each = await Task.WhenAll(_nodes.Select(n => n.HealthAsync()));
        // Rooms live in the shared store: every node reports its last look at the count (once a second).
        return new ServiceProcess.Health(each[0].Status, each.Sum(h => h.Connections), each.Max(h => h.Lobbies), each.Max(h => h.Rooms), each.Sum(h => h.CallsRelayed));
    }

    public async Task WaitForConnectionsAsync(int count)
    {
        for (int i = 0; i < 600 && (await HealthAsync()).Connections > count; i++) await Task.Delay(100);
    }

    public double CpuSeconds() => _nodes.Sum(n => n.CpuSeconds()) + (_redis is null ? 0 : ProcessCpu.Seconds(_redis.Id));

    /// <summary>From now on, what each node spends, and how often its budget held it back.</summary>
    public NodesLook StartLookingAtEachNode() => new(this);

    /// <summary>The nodes' budget periods so far and those in which a node spent its whole budget, summed over the nodes.</summary>
    private (long Periods, long HeldBack) BudgetPeriods() =>
        _budgets.Select(b => b.Periods()).Aggregate((0L, 0L), (sum, p) => (sum.Item1 + p.Periods, sum.Item2 + p.HeldBack));

    /// <summary>Each node's CPU and its budget's periods from one moment on.</summary>
    public sealed class NodesLook(ServiceNodes nodes)
    {
        private readonly double[] _cpu0 = [.. nodes._nodes.Select(n => n.CpuSeconds())];
        private readonly (long Periods, long HeldBack) _budget0 = nodes.BudgetPeriods();

        /// <summary>One line on each node's share since then, or null for the service on its own without a budget.</summary>
        public string? Report(double elapsed, double relayed)
        {
            if (nodes.Count == 1 && nodes._budgets.Count == 0) return null;
            var cpu = nodes._nodes.Select((n, i) => n.CpuSeconds() - _cpu0[i]).ToArray();
            var line = $"  each node: {string.Join(", ", cpu.Select(c => $"{c / elapsed * 100:F0}%"))} of one core; nodes together " +
                $"{(relayed > 0 ? cpu.Sum() / elapsed / relayed * 1e6 : 0):F1} us per relayed call";
            if (nodes._budgets.Count == 0) return line;
            var (periods, heldBack) = nodes.BudgetPeriods();
            var share = periods > _budget0.Periods ? (double)(heldBack - _budget0.HeldBack) / (periods - _budget0.Periods) : 0;
            return line + $"; a node spent its whole budget in {share * 100:F0}% of the 10 ms periods";
        }
    }

    /// <summary>The time the nodes' threads have waited for a processor so far, in seconds.</summary>
    public double WaitingSeconds() => _nodes.Sum(n => n.WaitingSeconds());

    /// <summary>Redis's own CPU time so far, in seconds (0 without Redis).</summary>
    public double RedisCpuSeconds() => _redis is null ? 0 : ProcessCpu.Seconds(_redis.Id);

    public long ResidentKilobytes() => _nodes.Sum(n => n.ResidentKilobytes());

    public string TakeDisconnects() => string.Join("; ", _nodes.Select(n => n.TakeDisconnects()).Where(d => d.Length > 0));

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var n in _nodes) await n.DisposeAsync();
        if (_redis is { HasExited: false })
        {
            _redis.Kill();
            await _redis.WaitForExitAsync();
        }
        _redis?.Dispose();
        foreach (var b in _budgets) b.Dispose();
        foreach (var c in _cores) c.Dispose();
    }
}
