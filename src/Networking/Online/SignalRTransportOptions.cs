using MiniGolf.Contract;

namespace MiniGolf.Networking.Online;

/// <summary>How a <see cref="SignalRTransport"/> connects.</summary>
public sealed record SignalRTransportOptions
{
    /// <summary>
    /// When the service address is on this machine and nothing answers there, the room service is started
    /// inside this process by this host, on that address, and connected to; never when null.
    /// </summary>
    public IRoomServiceHost? LocalService { get; init; }

    /// <summary>How long connecting may take before it counts as unreachable.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the service may stay silent before the connection counts as lost.</summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Where the transport's own log lines go (from any thread); nowhere when null.</summary>
    public Action<string>? Log { get; init; }
}
