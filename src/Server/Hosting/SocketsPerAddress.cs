using System.Net;
using Microsoft.AspNetCore.Connections;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// A cap on the open sockets of one client address, before any HTTP is read: raw connections that never
/// speak cannot use up the service's file descriptors. Sockets over the cap are closed at once.
/// </summary>
internal sealed class SocketsPerAddress(int max, ILogger log)
{
    private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private long _lastWarning;

    public async Task HandleAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var key = AddressUse.KeyOf((connection.RemoteEndPoint as IPEndPoint)?.Address);
        bool admitted;
        lock (_gate)
        {
            var open = _open.GetValueOrDefault(key);
            admitted = open < max;
            if (admitted) _open[key] = open + 1;
        }
        if (!admitted)
        {
            Warn(key);
            connection.Abort();
            return;
        }
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            lock (_gate)
            {
                if (--_open[key] == 0) _open.Remove(key);
            }
        }
    }

    private void Warn(string key)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastWarning);
        if (now - last < 10_000 || Interlocked.CompareExchange(ref _lastWarning, now, last) != last) return;
        log.LogWarning("Sockets from {Address} closed at once: it holds {Max} already", key, max);
    }
}
