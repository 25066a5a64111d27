namespace MiniGolf.Contract;

/// <summary>A room service running in this process.</summary>
public interface IRunningRoomService : IAsyncDisposable
{
    /// <summary>The address it listens on (with the real port when port 0 was asked for).</summary>
    Uri Address { get; }

    /// <summary>Tells every client the service is going, closes their connections and stops.</summary>
    Task StopAsync(CancellationToken cancellation = default);
}
