using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using MiniGolf.Contract;
using MiniGolf.Server.Redis;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// The room service on ASP.NET Core: the SignalR hub at <see cref="RoomWire.HubPath"/> (WebSockets
/// only, no negotiation), a health endpoint at "/health", and a shutdown that tells every client.
/// Runs on its own (<c>dotnet run --project src/Server</c>) or inside another process.
/// </summary>
public sealed class RoomServer : IRunningRoomService
{
    private readonly WebApplication _app;
    private int _stopped;

    private RoomServer(WebApplication app, IRoomService store, Uri address)
    {
        _app = app;
        Store = store;
        Address = address;
    }

    /// <summary>The address the service listens on (with the real port when port 0 was asked for).</summary>
    public Uri Address { get; }

    /// <summary>The address clients connect to.</summary>
    public Uri HubAddress => new(Address, RoomWire.HubPath);

    /// <summary>Where the rooms live: this process's memory, or Redis shared with other nodes.</summary>
    public IRoomService Store { get; }

    /// <summary>The rooms in this process's memory; throws for a node that keeps them in Redis.</summary>
    public RoomService Service => Store as RoomService ?? throw new InvalidOperationException("this node keeps its rooms in Redis");

    /// <summary>Ends when the service has stopped (for example on Ctrl+C or SIGTERM when run on its own).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellation = default) => _app.WaitForShutdownAsync(cancellation);

    /// <summary>Builds and starts the service. Throws when the address is taken or not valid.</summary>
    public static async Task<RoomServer> StartAsync(RoomServerOptions options, string[]? args = null, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Limits.Problem() is { } problem) throw new ArgumentException($"Limits: {problem}", nameof(options));

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = args ?? [],
            ApplicationName = typeof(RoomServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseUrls(options.Listen);
        // The socket, HTTP and WebSocket layers run on the thread that read the bytes instead of handing
        // each message on to another thread, and so (see InlineConnectionPipes, unless told otherwise) do
        // the hub and the sends it makes: a relayed call crosses the process on one thread. What runs
        // there never waits: the rooms' locks are short, log lines are queued, the health check answers
        // from counters.
        builder.WebHost.UseSockets(s => s.UnsafePreferInlineScheduling = true);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            var sockets = k.ApplicationServices.GetRequiredService<SocketsPerAddress>();
            k.ConfigureEndpointDefaults(l => l.Use(next => connection => sockets.HandleAsync(connection, next)));
            k.Limits.MaxRequestBodySize = options.Limits.MaxMessageBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        // Room for the address's connections, the one that replaces a dropped one, and health checks.
        builder.Services.AddSingleton(sp => new SocketsPerAddress(options.Limits.MaxConnectionsPerAddress * 2 + 8,
            TimeSpan.FromSeconds(options.Limits.FloodCooldownSeconds), sp.GetRequiredService<ILogger<SocketsPerAddress>>()));
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = options.ShutdownTimeout);
        if (!options.HandleProcessSignals) builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        builder.Logging.AddSimpleConsole(c =>
        {
            c.SingleLine = true;
            c.TimestampFormat = "HH:mm:ss ";
        });
        // The console is written by a thread of its own from a bounded queue; when whoever reads the
        // output falls behind, lines are dropped rather than the service waiting for it.
        builder.Services.Configure<Microsoft.Extensions.Logging.Console.ConsoleLoggerOptions>(c =>
        {
            c.QueueFullMode = Microsoft.Extensions.Logging.Console.ConsoleLoggerQueueFullMode.DropWrite;
            c.MaxQueueLength = 1024;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // While these two may log at all, every hub call builds tracing tags and links for an activity
        // nobody listens to. Neither has anything to say here: the hub's methods never throw, and Kestrel
        // logs a request that fails.
        builder.Logging.AddFilter("Microsoft.AspNetCore.SignalR.Internal.DefaultHubDispatcher", LogLevel.None);
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        options.ConfigureLogging?.Invoke(builder.Logging);

        var limits = DescriptorLimit.Clamp(options.Limits, out var clampNote);
        builder.Services.AddSingleton(limits);
        RedisRoomService? shared = null;
        if (options.Redis is null)
        {
            builder.Services.AddSingleton(sp => new RoomService(limits, sp.GetRequiredService<ILogger<RoomService>>()));
            builder.Services.AddSingleton<IRoomService>(sp => sp.GetRequiredService<RoomService>());
        }
        else
        {
            builder.Services.AddSingleton<IRoomService>(_ => shared!);
        }
        builder.Services.AddSingleton<IHubActivator<RoomHub>, RoomHubActivator>();
        var signalR = builder.Services.AddSignalR(h =>
        {
            h.MaximumReceiveMessageSize = options.Limits.MaxMessageBytes;
            h.MaximumParallelInvocationsPerClient = 1;
            h.EnableDetailedErrors = true; // the hub's methods never throw, so this only explains refusals such as an oversized message
            h.KeepAliveInterval = TimeSpan.FromSeconds(10);
            h.ClientTimeoutInterval = TimeSpan.FromSeconds(30);
            h.HandshakeTimeout = TimeSpan.FromSeconds(10);
        }).AddMessagePackProtocol();
        // Hub-wide sends span the nodes; the rooms' own events travel through RedisRoomService.
        if (options.Redis is { } endpoint) signalR.AddStackExchangeRedis(endpoint, r => r.Configuration.ChannelPrefix = StackExchange.Redis.RedisChannel.Literal("mg:hub"));

        var app = builder.Build();
        if (options.Redis is { } redis)
            shared = await RedisRoomService.StartAsync(redis, limits, app.Services.GetRequiredService<ILogger<RedisRoomService>>()).ConfigureAwait(false);
        var service = app.Services.GetRequiredService<IRoomService>();
        app.UseWebSockets(new Microsoft.AspNetCore.Builder.WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(15) });
        var meterLog = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(typeof(ConnectionMeter).FullName!);
        var dispatch = new HttpConnectionDispatcherOptions
        {
            Transports = HttpTransportType.WebSockets,
            WebSockets = { CloseTimeout = TimeSpan.FromSeconds(2) },
        };
        if (options.InlinePipes && !InlineConnectionPipes.TrySet(dispatch, out var pipesProblem)) app.Logger.LogWarning("{Problem}", pipesProblem);
        app.MapConnections(RoomWire.HubPath, dispatch, connection => connection.UseConnectionMeter(service, app.Services.GetRequiredService<SocketsPerAddress>(), meterLog).UseHub<RoomHub>());
        app.MapGet("/health", () =>
        {
            var stats = service.Stats();
            var status = service.IsStopping ? "stopping" : "ok";
            return Results.Json(new HealthReport(status, stats.Connections, stats.Lobbies, stats.Rooms, stats.CallsRelayed), HealthJson.Default.HealthReport);
        });
        app.Lifetime.ApplicationStopping.Register(() => service.Shutdown("the service is shutting down"));

        try
        {
            await app.StartAsync(cancellation).ConfigureAwait(false);
        }
        catch
        {
            if (shared is not null) await shared.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? options.Listen;
        var address = new Uri(bound.Replace("[::]", "localhost", StringComparison.Ordinal).Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal));
        app.Logger.LogInformation("Room service listening on {Address}", address);
        if (clampNote is not null) app.Logger.LogWarning("{Note}", clampNote);
        return new RoomServer(app, service, address);
    }

    /// <summary>Tells every client the service is going, closes their connections and stops.</summary>
    public async Task StopAsync(CancellationToken cancellation = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        await _app.StopAsync(cancellation).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        if (Store is RedisRoomService shared) await shared.DisposeAsync().ConfigureAwait(false);
    }
}
