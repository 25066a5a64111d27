using MiniGolf.Contract;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// Starts the room service inside the game's process: on the given address only, stopping quickly,
/// leaving the process's signals to the game, and writing its log lines, information and up, to the game's log.
/// </summary>
public sealed class InProcessRoomServiceHost : IRoomServiceHost
{
    public async Task<IRunningRoomService> StartAsync(Uri listen, Action<string>? log, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(listen);
        var options = new RoomServerOptions
        {
            Listen = $"{listen.Scheme}://{listen.Authority}",
            ShutdownTimeout = TimeSpan.FromSeconds(1),
            HandleProcessSignals = false,
            ConfigureLogging = logging =>
            {
                logging.ClearProviders();
                if (log is not null) logging.AddProvider(new LogLineProvider(log));
            },
        };
        return await RoomServer.StartAsync(options, cancellation: cancellation).ConfigureAwait(false);
    }
}
