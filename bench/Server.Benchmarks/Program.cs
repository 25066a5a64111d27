using System.Diagnostics;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.Logging;
using MiniGolf.Server.Hosting;
using MiniGolf.Server.Rooms;

// Load on one room service process over loopback: PAIRS rooms of two, each player sending remote calls
// to the other as fast as the answers come back (WINDOW calls in flight per player), for SECONDS.
// Prints connections held, calls relayed per second and the round-trip latency of a call.
// Usage: dotnet run -c Release --project bench/Server.Benchmarks -- [pairs=500] [seconds=20] [window=4]
int pairs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 500;
int seconds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20;
int window = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 4;

await using var server = await RoomServer.StartAsync(new RoomServerOptions
{
    Listen = "http://127.0.0.1:0",
    Limits = new RoomServiceLimits { MessagesPerSecond = 1_000_000, MessageBurst = 1_000_000, MaxConnections = 100_000, MaxRooms = 100_000 },
    ConfigureLogging = l => l.ClearProviders(),
});
Console.WriteLine($"Service on {server.HubAddress}; {pairs} rooms of two, {window} calls in flight per player, {seconds} s; {Environment.ProcessorCount} processors");

var clock = Stopwatch.StartNew();
var latencies = new List<double>[pairs * 2];
long relayed = 0;
bool measuring = false;
var stop = new CancellationTokenSource();

async Task<HubConnection> Connect()
{
    var c = new HubConnectionBuilder().WithUrl(server.HubAddress, o =>
    {
        o.SkipNegotiation = true;
        o.Transports = HttpTransportType.WebSockets;
    }).Build();
    var welcome = new TaskCompletionSource();
    c.On(WireNames.Welcome, () => welcome.TrySetResult());
    await c.StartAsync();
    await c.SendAsync(WireNames.Hello, "bench");
    await welcome.Task;
    return c;
}

var players = new HubConnection[pairs * 2];
using (var gate = new SemaphoreSlim(64))
{
    await Task.WhenAll(Enumerable.Range(0, pairs * 2).Select(async i =>
    {
        await gate.WaitAsync();
        try { players[i] = await Connect(); }
        finally { gate.Release(); }
    }));
}
Console.WriteLine($"{players.Length} connections in {clock.Elapsed.TotalSeconds:F1} s");

// Pair them up: the even player makes a room, the odd one joins it by random join (one at a time, so pairs stay together).
for (int p = 0; p < pairs; p++)
{
    var joined = new TaskCompletionSource();
    using var a = players[2 * p].On<string, int, bool, bool, int[], int, int, int>(WireNames.Joined, (_, _, _, _, _, _, _, _) => joined.TrySetResult());
    await players[2 * p].SendAsync(WireNames.CreateRoom, null, 2, true, true);
    await joined.Task;
    var joined2 = new TaskCompletionSource();
    using var b = players[2 * p + 1].On<string, int, bool, bool, int[], int, int, int>(WireNames.Joined, (_, _, _, _, _, _, _, _) => joined2.TrySetResult());
    await players[2 * p + 1].SendAsync(WireNames.JoinRandomRoom);
    await joined2.Task;
}

// Each player echoes "ping" calls back as "pong" with the same stamp, and times the pongs of its own pings.
for (int i = 0; i < players.Length; i++)
{
    var me = players[i];
    var mine = latencies[i] = new List<double>(1024);
    me.On<int, int, string, int[]>(WireNames.Call, (sender, view, method, a) =>
    {
        if (method == "pingRPC")
        {
            _ = me.SendAsync(WireNames.SendCall, 0, view, "pongRPC", a);
            return;
        }
        var sent = ((long)a[0] << 32) | (uint)a[1];
        if (Volatile.Read(ref measuring))
        {
            lock (mine) mine.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
            Interlocked.Add(ref relayed, 2);
        }
        if (!stop.IsCancellationRequested) Ping(me);
    });
}

static void Ping(HubConnection c)
{
    var now = Stopwatch.GetTimestamp();
    _ = c.SendAsync(WireNames.SendCall, 0, 1, "pingRPC", new[] { (int)(now >> 32), (int)now });
}

foreach (var c in players)
    for (int w = 0; w < window; w++) Ping(c);
await Task.Delay(TimeSpan.FromSeconds(2)); // warm up
Volatile.Write(ref measuring, true);
var before = server.Service.Stats().CallsRelayed;
var t0 = Stopwatch.GetTimestamp();
await Task.Delay(TimeSpan.FromSeconds(seconds));
Volatile.Write(ref measuring, false);
var elapsed = Stopwatch.GetElapsedTime(t0).TotalSeconds;
var after = server.Service.Stats().CallsRelayed;
stop.Cancel();

var all = latencies.SelectMany(l => { lock (l) return l.ToArray(); }).Order().ToArray();
double Pct(double p) => all.Length == 0 ? double.NaN : all[Math.Min(all.Length - 1, (int)(p * all.Length))];
Console.WriteLine($"connections held: {server.Service.Stats().Connections}");
Console.WriteLine($"calls relayed by the service: {(after - before) / elapsed:F0} per second");
Console.WriteLine($"round trips (ping and pong, two relayed calls): {all.Length / elapsed:F0} per second");
Console.WriteLine($"round-trip latency: median {Pct(0.5):F2} ms, 99th percentile {Pct(0.99):F2} ms");
foreach (var c in players) _ = c.DisposeAsync();
