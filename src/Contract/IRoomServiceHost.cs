namespace MiniGolf.Contract;

/// <summary>
/// Starts a room service inside this process, so that games on one machine play online with nothing
/// else set up. The game hands one to its networking client, which never needs to know the service.
/// </summary>
public interface IRoomServiceHost
{
    /// <summary>
    /// Starts a service listening on <paramref name="listen"/> (plain http on this machine). Its log lines,
    /// information and up, go to <paramref name="log"/>. Throws <see cref="IOException"/>,
    /// <see cref="InvalidOperationException"/> or <see cref="ArgumentException"/> when it cannot start
    /// (the port is taken, for example).
    /// </summary>
    Task<IRunningRoomService> StartAsync(Uri listen, Action<string>? log, CancellationToken cancellation = default);
}
