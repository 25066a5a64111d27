using System.Net;
using MiniGolf.Contract;

namespace MiniGolf.Networking.Online;

/// <summary>
/// The room service started inside the game, so that two game windows on one machine play online
/// with nothing else set up. Started at most once per process, by the host the game supplies, on the
/// address the game connects to, and stopped when the process exits.
/// </summary>
public static class LocalRoomService
{
    private static readonly SemaphoreSlim Gate = new(1, 1);
    private static IRunningRoomService? _server;

    /// <summary>The service running in this process, or null.</summary>
    public static IRunningRoomService? Running => _server;

    /// <summary>True for an address on this machine: localhost, 127.0.0.1 and the like, ::1.</summary>
    public static bool IsOnThisMachine(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (string.Equals(address.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>
    /// Starts the service through <paramref name="host"/> on <paramref name="address"/>'s host and port
    /// (plain http only), unless one already runs in this process. False when it could not start (the
    /// port is taken, for example).
    /// </summary>
    public static async Task<bool> TryStartAsync(Uri address, IRoomServiceHost host, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(host);
        if (!IsOnThisMachine(address) || address.Scheme != Uri.UriSchemeHttp || address.Port <= 0) return false;
        await Gate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_server is not null) return _server.Address.Port == address.Port;
            _server = await host.StartAsync(new Uri($"http://{address.Authority}"), log).ConfigureAwait(false);
            log?.Invoke($"Network: started the room service in this process on {_server.Address}");
            AppDomain.CurrentDomain.ProcessExit += (_, _) => _server?.StopAsync().Wait(TimeSpan.FromSeconds(1.5));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            log?.Invoke($"Network: could not start the room service on {address.Authority}: {e.GetType().Name}");
            return false;
        }
        finally
        {
            Gate.Release();
        }
    }
}
