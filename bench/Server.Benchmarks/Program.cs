using System.Diagnostics;
using System.Globalization;
using MiniGolf.Server.Benchmarks;

// Load on one room service process over loopback, with the players in processes of their own:
//   connections held (idle players in rooms of two), then, for each number of active pairs, remote calls
//   relayed per second and the round-trip latency of a call (ping to the other player, pong back) with
//   every player sending at a steady rate; the most calls per second with every player sending as fast
//   as its answers come back; and the honest players' latency while attackers flood the service.
// Usage: dotnet run -c Release --project bench/Server.Benchmarks -- [--pairs 200,2000,5000] [--seconds 10]
//   [--rate 10] [--window 8 (0: no flat-out run)] [--hold 19500] [--procs 6] [--players lean|signalr] [--attackers 8]
//   [--attack-sockets 1] [--attacker-priority idle|normal] [--service-env KEY=VALUE,...] [--redis [--nodes 1,2,3]] [--node-cpus 2] [--node-cores 2]
// The players are lean by default: one thread per process over raw WebSockets (see Lean/), so that what
// they cost this machine, printed beside the service's, stays small; "signalr" plays them with the SignalR client.
// The attackers stand for machines of their own: here they share the processors with the honest players,
// so they run at idle priority (nice 19) unless told otherwise, and what they cost is shown beside.
// With --redis, each count of --nodes runs as that many service nodes on a redis-server of their own
// (redis-server on the PATH), the players spread over them; the attack is run on the single process only.
// With --node-cpus, each node may use that many processors' time and no more (a cgroup quota; needs root
// and the cgroup v1 cpu controller), as if each ran on a machine of that size: on one machine, the fair
// way to compare one node with three. With --node-cores, each node has that many processors of its own
// instead (its threads pinned to them, so a node is never stopped for using up a quota), Redis one of its
// own, and the players share the processors left over.
// The service is started as "dotnet MiniGolf.Server.dll" beside this program; it holds at most its
// descriptor limit (ulimit -n) less a reserve, so raise that limit in the shell that runs this.
if (args.Length > 0 && args[0] == "player") return await PlayerProcess.RunAsync(PlayerProcess.Options(args[1..]));
if (args.Length > 0 && args[0] == "lean-player") return MiniGolf.Server.Benchmarks.Lean.LeanPlayerProcess.Run(PlayerProcess.Options(args[1..]));

var options = BenchOptions.Parse(args);
foreach (var pair in options.ServiceEnv)
{
    var eq = pair.IndexOf('=', StringComparison.Ordinal);
    if (eq <= 0) throw new ArgumentException($"--service-env takes KEY=VALUE pairs, not {pair}");
    ServiceProcess.ExtraEnvironment[pair[..eq]] = pair[(eq + 1)..];
}
Console.WriteLine($"{Environment.ProcessorCount} processors; descriptor limit {DescriptorLimitOf()}; player processes: {options.Procs} ({options.Client}); load average {LoadAverage()}");

// Honest players come from many loopback addresses (10 connections each), so the service runs with its
// default caps per address; only the totals are raised.
string[] served = ["--Limits:MaxConnections=100000", "--Limits:MaxRooms=100000"];
foreach (var nodes in options.Redis ? options.Nodes : [0])
{
    var on = nodes == 0 ? "" : $"[{nodes} node{(nodes == 1 ? "" : "s")} on Redis] ";
    await using (var service = await ServiceNodes.StartAsync(served, nodes, options.NodeCpus, options.NodeCores))
    {
        if (options.Hold > 0) await HoldAsync(service, options.Hold, on);
        foreach (var pairs in options.Pairs) await LoadAsync(service, pairs, rate: options.Rate, window: 0, $"{on}{pairs} active pairs at {options.Rate} calls/s each");
        if (options.Attackers > 0 && nodes == 0) await AttackAsync(service, 200);
    }
    // As fast as the answers come: the per-connection rate cap is lifted for this one (--window 0 skips it).
    if (options.Window > 0)
    {
        await using var service = await ServiceNodes.StartAsync([.. served, "--Limits:MessagesPerSecond=1000000", "--Limits:MessageBurst=1000000"], nodes, options.NodeCpus, options.NodeCores);
        await LoadAsync(service, options.Pairs.Max() is var most && most > 2000 ? 2000 : most, rate: 0, window: options.Window, $"{on}flat out, {options.Window} calls in flight per player");
    }
}
return 0;

async Task HoldAsync(ServiceNodes service, int connections, string on)
{
    var cpu0 = service.CpuSeconds();
    var clock = Stopwatch.StartNew();
    await using var players = await PlayerGroup.StartAsync(options.Client, service.Hubs, options.Procs, connections, "hold", 0, 0, 0);
    var health = await service.HealthAsync();
    var rss = service.ResidentKilobytes();
    Console.WriteLine($"{on}held: {health.Connections} connections in {health.Rooms} rooms ({connections} asked), in {clock.Elapsed.TotalSeconds:F1} s; " +
        $"service memory {rss / 1024} MB ({(health.Connections == 0 ? 0 : rss / health.Connections):F0} KB per connection); service CPU {service.CpuSeconds() - cpu0:F1} s");
    await players.QuitAsync();
    await service.WaitForConnectionsAsync(0);
}

async Task<LatencyHistogram> LoadAsync(ServiceNodes service, int pairs, double rate, int window, string what)
{
    await using var players = await PlayerGroup.StartAsync(options.Client, service.Hubs, options.Procs, pairs * 2, "load", rate, window, options.Seconds);
    var result = await MeasureAsync(service, players, what);
    await players.QuitAsync();
    await service.WaitForConnectionsAsync(0);
    return result;
}

async Task AttackAsync(ServiceNodes service, int pairs)
{
    await using var players = await PlayerGroup.StartAsync(options.Client, service.Hubs, options.Procs, pairs * 2, "load", options.Rate, 0, 0);
    await players.GoAsync();
    await Task.Delay(PlayerProcess.WarmUp);
    await players.MarkAsync(); // quiet
    await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
    await using var attackers = await PlayerGroup.StartAsync(options.Client, service.Hubs, options.Attackers, options.Attackers * options.AttackSockets, "attack", 0, 0, 0, options.AttackerPriority);
    await players.MarkAsync(); // the attackers starting up
    await Task.Delay(PlayerProcess.WarmUp);
    await players.MarkAsync(); // under attack
    var attackCpu0 = attackers.CpuSeconds();
    var (elapsed, cpu, relayed, _) = await WatchAsync(service);
    var attackCpu = attackers.CpuSeconds() - attackCpu0;
    var (quiet, loud) = await players.CollectHalvesAsync();
    var cut = await attackers.CollectCountsAsync();
    Console.WriteLine($"{pairs} active pairs at {options.Rate} calls/s each, then {options.Attackers} processes flooding from one address each ({options.AttackSockets} socket{(options.AttackSockets == 1 ? "" : "s")} at once): " +
        $"honest round trip median {quiet.Percentile(0.5):F2} -> {loud.Percentile(0.5):F2} ms, 99th percentile {quiet.Percentile(0.99):F2} -> {loud.Percentile(0.99):F2} ms " +
        $"({loud.Percentile(0.99) / quiet.Percentile(0.99):F2}x); attacker connections cut off: {cut}; service CPU under attack {cpu / elapsed * 100:F0}% of one core; " +
        $"the attackers' own CPU {attackCpu / elapsed * 100:F0}% of one core at {(options.AttackerPriority == ProcessPriorityClass.Idle ? "idle" : "normal")} priority; " +
        $"calls relayed {relayed:F0}/s");
    await attackers.QuitAsync();
    await players.QuitAsync();
    await service.WaitForConnectionsAsync(0);
}

async Task<LatencyHistogram> MeasureAsync(ServiceNodes service, PlayerGroup players, string what)
{
    await players.GoAsync();
    await Task.Delay(PlayerProcess.WarmUp);
    await players.MarkAsync();
    var eachNode = service.StartLookingAtEachNode();
    var redis0 = service.RedisCpuSeconds();
    var players0 = players.CpuSeconds();
    var (serviceWait0, playersWait0) = (service.WaitingSeconds(), players.WaitingSeconds());
    var (elapsed, cpu, relayed, connections) = await WatchAsync(service);
    var redisCpu = service.RedisCpuSeconds() - redis0;
    var playersCpu = players.CpuSeconds() - players0;
    var (serviceWait, playersWait) = (service.WaitingSeconds() - serviceWait0, players.WaitingSeconds() - playersWait0);
    var histogram = await players.CollectAsync();
    Console.WriteLine($"{what}: {connections} connections; {relayed:F0} calls relayed/s; round trip median {histogram.Percentile(0.5):F2} ms, " +
        $"99th percentile {histogram.Percentile(0.99):F2} ms ({histogram.Count} round trips); service CPU {cpu / elapsed * 100:F0}% of one core, " +
        $"{PerCall(cpu):F1} us per relayed call{(service.Count > 1 || redisCpu > 0 ? $" (Redis {redisCpu / elapsed * 100:F0}% of it)" : "")}; " +
        $"{options.Client} players' CPU {playersCpu / elapsed * 100:F0}% of one core, {PerCall(playersCpu):F1} us per relayed call");
    // Where a slow round trip can come from besides the service's own work: its threads or the players'
    // waiting for a processor, and the players sending late or being busy when an answer arrives.
    Console.WriteLine($"  waiting for a processor: service {serviceWait / elapsed * 1000:F0} ms/s, players {playersWait / elapsed * 1000:F0} ms/s" +
        (players.Late.Count > 0 ? $"; pings sent late by p50 {players.Late.Percentile(0.5):F2} / p99 {players.Late.Percentile(0.99):F2} ms; " +
            $"player loop turns p50 {players.Turns.Percentile(0.5):F2} / p99 {players.Turns.Percentile(0.99):F2} / p99.9 {players.Turns.Percentile(0.999):F2} ms" : ""));
    double PerCall(double seconds) => relayed > 0 ? seconds / elapsed / relayed * 1e6 : 0;
    if (service.TakeDisconnects() is { Length: > 0 } ended) Console.WriteLine($"  connections the service ended: {ended}");
    if (eachNode.Report(elapsed, relayed) is { } nodesSaid) Console.WriteLine(nodesSaid);
    return histogram;
}

// The service over one stretch of measurement: seconds, CPU seconds, calls relayed per second, connections at the end.
async Task<(double Elapsed, double Cpu, double Relayed, int Connections)> WatchAsync(ServiceNodes service)
{
    var cpu0 = service.CpuSeconds();
    var h0 = await service.HealthAsync();
    var t0 = Stopwatch.GetTimestamp();
    await Task.Delay(TimeSpan.FromSeconds(options.Seconds));
    var h1 = await service.HealthAsync();
    var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    return (elapsed, service.CpuSeconds() - cpu0, (h1.CallsRelayed - h0.CallsRelayed) / elapsed, h1.Connections);
}

static string LoadAverage()
{
    try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}

static string DescriptorLimitOf()
{
    try
    {
        var line = File.ReadLines("/proc/self/limits").FirstOrDefault(l => l.StartsWith("Max open files", StringComparison.Ordinal));
        return line is null ? "unknown" : string.Join(' ', line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Take(2));
    }
    catch (IOException) { return "unknown"; }
}

internal sealed record BenchOptions(int[] Pairs, int Seconds, double Rate, int Window, int Hold, int Procs, int Attackers, bool Redis = false, int[]? NodeCounts = null,
    ProcessPriorityClass AttackerPriority = ProcessPriorityClass.Idle, string Client = "lean", int AttackSockets = 1)
{
    public int[] Nodes => NodeCounts ?? [1, 2, 3];

    /// <summary>KEY=VALUE pairs set in the service's environment only (runtime settings to try, such as DOTNET_GCDynamicAdaptationMode=1).</summary>
    public string[] ServiceEnv { get; init; } = [];

    /// <summary>Processors each node may use (0: as many as it takes).</summary>
    public double NodeCpus { get; init; }

    /// <summary>Processors each node has to itself (0: it shares them all).</summary>
    public int NodeCores { get; init; }

    public static BenchOptions Parse(string[] args)
    {
        var o = new BenchOptions([200, 2000, 5000], 10, 10, 8, 19_500, 6, 8);
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--redis")
            {
                o = o with { Redis = true };
                i--;
                continue;
            }
            if (i + 1 >= args.Length) throw new ArgumentException($"{args[i]} needs a value");
            var v = args[i + 1];
            o = args[i] switch
            {
                "--pairs" => o with { Pairs = [.. v.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture))] },
                "--seconds" => o with { Seconds = int.Parse(v, CultureInfo.InvariantCulture) },
                "--rate" => o with { Rate = double.Parse(v, CultureInfo.InvariantCulture) },
                "--window" => o with { Window = int.Parse(v, CultureInfo.InvariantCulture) },
                "--hold" => o with { Hold = int.Parse(v, CultureInfo.InvariantCulture) },
                "--procs" => o with { Procs = int.Parse(v, CultureInfo.InvariantCulture) },
                "--node-cpus" => o with { NodeCpus = double.Parse(v, CultureInfo.InvariantCulture) },
                "--node-cores" => o with { NodeCores = int.Parse(v, CultureInfo.InvariantCulture) },
                "--nodes" => o with { NodeCounts = [.. v.Split(',').Select(p => int.Parse(p, CultureInfo.InvariantCulture))] },
                "--players" => o with { Client = v is "lean" or "signalr" ? v : throw new ArgumentException("--players is lean or signalr") },
                "--attack-sockets" => o with { AttackSockets = int.Parse(v, CultureInfo.InvariantCulture) },
                "--service-env" => o with { ServiceEnv = [.. v.Split(',', StringSplitOptions.RemoveEmptyEntries)] },
                "--attackers" => o with { Attackers = int.Parse(v, CultureInfo.InvariantCulture) },
                "--attacker-priority" => o with { AttackerPriority = v == "normal" ? ProcessPriorityClass.Normal : v == "idle" ? ProcessPriorityClass.Idle : throw new ArgumentException("--attacker-priority is idle or normal") },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        return o;
    }
}
