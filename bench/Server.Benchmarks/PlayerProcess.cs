using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using MiniGolf.Contract;

namespace MiniGolf.Server.Benchmarks;

/// <summary>
/// One process of benchmark players, driven by lines on its standard input: "go" starts the calls,
/// "mark" starts a new stretch of measurement, "stop" ends the calls and prints "result" with one
/// histogram per stretch, "quit" ends the process. Modes: "hold" (players sit in rooms of two), "load"
/// (players ping the other player of their room and time the pong, at a steady rate or, with rate 0, as
/// fast as the answers come), "attack" (one address flooding the service with messages it cannot
/// use, connecting again whenever it is cut off).
/// </summary>
internal static class PlayerProcess
{
    public static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

    /// <summary>
    /// Connections made from one loopback address: under the service's caps per address, rooms made
    /// included (players of one address may each end up making the room they sit in).
    /// </summary>
    private const int PlayersPerAddress = 10;

    /// <summary>"--name value" pairs, as <see cref="PlayerGroup"/> passes them.</summary>
    public static Dictionary<string, string> Options(string[] args) =>
        args.Select((a, i) => (a, i)).Where(p => p.a.StartsWith("--", StringComparison.Ordinal))
            .ToDictionary(p => p.a[2..], p => args[p.i + 1]);

    public static async Task<int> RunAsync(Dictionary<string, string> o)
    {
        // One hub, or several nodes' (comma separated): players take them in turn, so most pairs span two nodes.
        var hubs = o["hub"].Split(',').Select(h => new Uri(h)).ToArray();
        var hub = hubs[0];
        int index = int.Parse(o["index"], CultureInfo.InvariantCulture);
        int count = int.Parse(o["players"], CultureInfo.InvariantCulture);
        double rate = double.Parse(o["rate"], CultureInfo.InvariantCulture);
        int window = int.Parse(o["window"], CultureInfo.InvariantCulture);
        string mode = o["mode"];

        if (mode == "attack") return await AttackAsync(hub, index);

        var players = new Player[count];
        using (var gate = new SemaphoreSlim(64))
        {
            await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
            {
                await gate.WaitAsync();
                try { players[i] = await Player.ConnectAsync(hubs[(index + i) % hubs.Length], AddressFor(index, i)); }
                finally { gate.Release(); }
            }));
            // Everyone asks for a room at once: the service's join-or-create pairs them all up.
            await Task.WhenAll(players.Select(async p =>
            {
                await gate.WaitAsync();
                try { await p.JoinAsync(); }
                finally { gate.Release(); }
            }));
        }
        await Task.WhenAll(players.Select(p => p.Partnered.Task.WaitAsync(TimeSpan.FromSeconds(60))));
        Console.WriteLine("ready");

        var segments = new List<LatencyHistogram>();
        var stop = new CancellationTokenSource();
        string? line;
        while ((line = Console.ReadLine()) is not null)
        {
            switch (line)
            {
                case "go" when mode == "load":
                    foreach (var p in players) p.Start(rate, window, stop.Token);
                    break;
                case "mark":
                    var next = new LatencyHistogram();
                    segments.Add(next);
                    foreach (var p in players) p.Histogram = next;
                    break;
                case "stop":
                    stop.Cancel();
                    foreach (var p in players) p.Histogram = null;
                    Console.WriteLine("result " + string.Join("|", segments.Select(s => s.ToText())));
                    break;
                case "quit":
                    await Task.WhenAll(players.Select(p => p.DisposeAsync().AsTask()));
                    return 0;
            }
        }
        return 0;
    }

    /// <summary>Loopback address of player <paramref name="i"/> of process <paramref name="index"/>: 127.(10+index).x.y, ten players each.</summary>
    public static IPAddress AddressFor(int index, int i)
    {
        int block = i / PlayersPerAddress;
        return new IPAddress([127, (byte)(10 + index), (byte)(block / 250), (byte)(block % 250 + 1)]);
    }

    private static HubConnection Build(Uri hub, IPAddress from) =>
        new HubConnectionBuilder()
            .WithUrl(hub, o =>
            {
                o.SkipNegotiation = true;
                o.Transports = HttpTransportType.WebSockets;
                o.WebSocketFactory = (context, cancel) => LoopbackWebSocket.ConnectFromAsync(context.Uri, from, cancel);
            })
            .AddMessagePackProtocol()
            .Build();

    /// <summary>One flooding address: unknown methods as fast as the socket takes them, a new connection whenever one is cut off.</summary>
    private static async Task<int> AttackAsync(Uri hub, int index)
    {
        var from = new IPAddress([127, 200, (byte)index, 1]);
        var stop = new CancellationTokenSource();
        int cutOff = 0;
        Console.WriteLine("ready");
        var flood = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                var connection = Build(hub, from);
                try
                {
                    await connection.StartAsync(stop.Token);
                    await connection.SendAsync(nameof(IRoomHub.Hello), "2.5f", stop.Token);
                    for (int i = 0; !stop.IsCancellationRequested && connection.State == HubConnectionState.Connected; i++)
                        await connection.SendAsync(i % 2 == 0 ? "Teleport" : nameof(IRoomHub.RemoteCall), i, stop.Token);
                }
                catch (Exception) when (!stop.IsCancellationRequested) { }
                catch (Exception) { break; }
                finally
                {
                    await connection.DisposeAsync();
                }
                if (!stop.IsCancellationRequested) Interlocked.Increment(ref cutOff);
            }
        });
        string? line;
        while ((line = Console.ReadLine()) is not null)
        {
            if (line == "stop")
            {
                stop.Cancel();
                try { await flood.WaitAsync(TimeSpan.FromSeconds(5)); } catch (TimeoutException) { }
                Console.WriteLine($"result {Volatile.Read(ref cutOff)}");
            }
            if (line == "quit") return 0;
        }
        return 0;
    }

    private sealed class Player : IAsyncDisposable
    {
        private readonly HubConnection _connection;
        private int _roomSize;
        private bool _closedLoop;
        private CancellationToken _stop;

        private Player(HubConnection connection)
        {
            _connection = connection;
            connection.On<RoomState>(nameof(IRoomClient.JoinedRoom), room =>
            {
                Joined.TrySetResult();
                if (Interlocked.Add(ref _roomSize, room.PlayerIDs.Count) >= 2) Partnered.TrySetResult();
            });
            connection.On<int>(nameof(IRoomClient.PlayerEntered), _ =>
            {
                if (Interlocked.Increment(ref _roomSize) >= 2) Partnered.TrySetResult();
            });
            connection.On(nameof(IRoomClient.CreateRoomFailed), () => Joined.TrySetException(new InvalidOperationException("no room")));
            connection.On<RemoteCall>(nameof(IRoomClient.RemoteCall), call => OnCall(call.SenderID, call.ViewID, call.MethodName, call.Args));
        }

        public TaskCompletionSource Joined { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public TaskCompletionSource Partnered { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public volatile LatencyHistogram? Histogram;

        public static async Task<Player> ConnectAsync(Uri hub, IPAddress from)
        {
            var connection = Build(hub, from);
            var welcome = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            connection.On(nameof(IRoomClient.Welcome), () => welcome.TrySetResult());
            await connection.StartAsync();
            await connection.SendAsync(nameof(IRoomHub.Hello), "bench");
            await welcome.Task.WaitAsync(TimeSpan.FromSeconds(30));
            return new Player(connection);
        }

        public async Task JoinAsync()
        {
            await _connection.SendAsync(nameof(IRoomHub.JoinOrCreateRoom), new JoinOrCreateRoomRequest(2, true, true));
            await Joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }

        public void Start(double rate, int window, CancellationToken stop)
        {
            _stop = stop;
            _closedLoop = rate <= 0;
            if (_closedLoop)
            {
                for (int i = 0; i < window; i++) Ping();
                return;
            }
            _ = Task.Run(async () =>
            {
                var period = TimeSpan.FromSeconds(1 / rate);
                await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * period.TotalMilliseconds));
                using var timer = new PeriodicTimer(period);
                while (!stop.IsCancellationRequested)
                {
                    Ping();
                    try { await timer.WaitForNextTickAsync(stop); }
                    catch (OperationCanceledException) { break; }
                }
            });
        }

        private void Ping()
        {
            var now = Stopwatch.GetTimestamp();
            _ = _connection.SendAsync(nameof(IRoomHub.RemoteCall), new RemoteCall(0, RpcTarget.All, 1, "pingRPC", [(int)(now >> 32), (int)now]));
        }

        private void OnCall(int sender, int view, string method, int[] args)
        {
            if (method == "pingRPC")
            {
                _ = _connection.SendAsync(nameof(IRoomHub.RemoteCall), new RemoteCall(0, RpcTarget.All, view, "pongRPC", args));
                return;
            }
            var sent = ((long)args[0] << 32) | (uint)args[1];
            Histogram?.Add((Stopwatch.GetTimestamp() - sent) * 1000.0 / Stopwatch.Frequency);
            if (_closedLoop && !_stop.IsCancellationRequested) Ping();
        }

        public ValueTask DisposeAsync() => _connection.DisposeAsync();
    }
}
