using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>How a <see cref="RoomServer"/> runs: where it listens, its limits, and where its logs go.</summary>
public sealed record RoomServerOptions
{
    /// <summary>The address to listen on, such as "http://localhost:5000" or "http://127.0.0.1:0" (any free port).</summary>
    public string Listen { get; init; } = "http://localhost:5000";

    public RoomServiceLimits Limits { get; init; } = new();

    /// <summary>
    /// Redis ("HOST:PORT") to keep the rooms in, shared with the other nodes of the service; null (the
    /// default) keeps them in this process's memory.
    /// </summary>
    public string? Redis { get; init; }

    /// <summary>How long shutting down waits for connections to close.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Whether Ctrl+C and SIGTERM stop the service. On for the service on its own; off for a service
    /// inside another program (the game), whose own signal handling ends the program and the service with it.
    /// </summary>
    public bool HandleProcessSignals { get; init; } = true;

    /// <summary>
    /// Whether a call runs on the thread that read it all the way to the socket that sends it on (see
    /// <see cref="InlineConnectionPipes"/>); off, SignalR hands it to the thread pool twice on the way, which
    /// costs more processor time a call but lets any free thread take it up, which can be the better
    /// trade on a machine whose processors other work keeps busy. On by default ("InlinePipes", --InlinePipes=false).
    /// </summary>
    public bool InlinePipes { get; init; } = true;

    /// <summary>Further set-up of the logs (for example to send them somewhere else); the console by default.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }

    /// <summary>
    /// Reads the options from configuration: "Listen" (command line --listen, environment MINIGOLF_LISTEN)
    /// and the section "Limits" (--Limits:MaxConnections=N, MINIGOLF_Limits__MaxConnections), "Redis"
    /// (--redis HOST:PORT, MINIGOLF_REDIS) and "InlinePipes" (--InlinePipes=false, MINIGOLF_InlinePipes).
    /// </summary>
    public static RoomServerOptions From(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var defaults = new RoomServerOptions();
        var limits = configuration.GetSection("Limits").Get<RoomServiceLimits>() ?? new RoomServiceLimits();
        return defaults with
        {
            Listen = configuration["Listen"] is { Length: > 0 } listen ? listen : defaults.Listen,
            Limits = limits,
            Redis = configuration["Redis"] is { Length: > 0 } redis ? redis : null,
            InlinePipes = configuration.GetValue("InlinePipes", defaults.InlinePipes),
        };
    }
}
