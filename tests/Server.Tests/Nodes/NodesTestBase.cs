using Microsoft.Extensions.Logging;
using MiniGolf.Server.Hosting;
using MiniGolf.Server.Redis;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Tests.Nodes;

/// <summary>
/// A redis-server of the test's own and service nodes on it, each started the way the service's
/// Program starts with --redis, and the players the test made. Skipped where redis-server is missing.
/// </summary>
public abstract class NodesTestBase : IAsyncLifetime
{
    private readonly List<IDisposable> _players = [];
    private readonly List<IAsyncDisposable> _nodes = [];

    protected RedisServerProcess Redis { get; private set; } = null!;

    protected virtual RoomServiceLimits Limits => new();

    public async Task InitializeAsync()
    {
        if (RedisServerProcess.Missing is not null) return;
        Redis = await RedisServerProcess.StartAsync();
    }

    /// <summary>Skips the test, with the reason, where redis-server cannot run.</summary>
    protected static void NeedRedis() => Skip.If(RedisServerProcess.Missing is not null, RedisServerProcess.Missing);

    /// <summary>A node on the test's Redis; <paramref name="redisOptions"/> are added to its connection string (",syncTimeout=1000").</summary>
    protected async Task<RoomServer> Node(string redisOptions = "")
    {
        var node = await RoomServer.StartAsync(new RoomServerOptions
        {
            Listen = "http://127.0.0.1:0",
            Limits = Limits,
            Redis = Redis.Endpoint + redisOptions,
            ConfigureLogging = l => { l.ClearProviders(); if (Environment.GetEnvironmentVariable("SERVER_TEST_LOG") is not null) l.AddConsole().SetMinimumLevel(LogLevel.Debug); },
        });
        lock (_nodes) _nodes.Add(node);
        return node;
    }

    protected async Task<NodeProcess> NodeInItsOwnProcess()
    {
        var node = await NodeProcess.StartAsync(Redis.Endpoint);
        lock (_nodes) _nodes.Add(node);
        return node;
    }

    protected async Task<TransportPlayer> Player(Uri hub, string gameVersion = "2.5f")
    {
        var player = await TransportPlayer.ConnectAsync(hub, gameVersion);
        lock (_players) _players.Add(player);
        return player;
    }

    protected T Keep<T>(T disposable) where T : IDisposable
    {
        lock (_players) _players.Add(disposable);
        return disposable;
    }

    protected static Task<IReadOnlyList<RoomInfo>> Rooms(RoomServer node, string gameVersion = "2.5f") =>
        ((RedisRoomService)node.Store).RoomsAsync(gameVersion);

    public async Task DisposeAsync()
    {
        foreach (var p in _players) p.Dispose();
        foreach (var n in _nodes) await n.DisposeAsync();
        if (Redis is not null) await Redis.DisposeAsync();
    }
}
