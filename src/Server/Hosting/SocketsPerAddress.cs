using System.Net;
using Microsoft.AspNetCore.Connections;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// Sockets of one client address, before any HTTP is read: a cap on the open ones, so that raw
/// connections that never speak cannot use up the service's file descriptors, and a cool-down for an
/// address cut off for flooding (<see cref="CoolDown"/>). Sockets over the cap, or from an address
/// cooling down, are closed at once.
/// </summary>
internal sealed class SocketsPerAddress(int max, TimeSpan cooldown, ILogger log)
{
    private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);
    /// <summary>Addresses cooling down, and until when (Environment.TickCount64).</summary>
    private readonly Dictionary<string, long> _coolingUntil = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private long _lastWarning;

    public async Task HandleAsync(ConnectionContext connection, ConnectionDelegate next)
    {
        var key = AddressUse.KeyOf((connection.RemoteEndPoint as IPEndPoint)?.Address);
        bool admitted, cooling = false;
        lock (_gate)
        {
            if (_coolingUntil.TryGetValue(key, out var until))
            {
                cooling = Environment.TickCount64 < until;
                if (!cooling) _coolingUntil.Remove(key);
            }
            var open = _open.GetValueOrDefault(key);
            admitted = !cooling && open < max;
            if (admitted) _open[key] = open + 1;
        }
        if (!admitted)
        {
            Warn(key, cooling);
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

    /// <summary>New sockets from <paramref name="key"/> are closed at once for the cool-down; those it holds stay.</summary>
    public void CoolDown(string key)
    {
        if (cooldown <= TimeSpan.Zero) return;
        var until = Environment.TickCount64 + (long)cooldown.TotalMilliseconds;
        lock (_gate)
        {
            // Addresses whose cool-down is over are forgotten as they are met; a table grown large is swept.
            if (_coolingUntil.Count >= 4096)
            {
                var now = Environment.TickCount64;
                foreach (var (k, u) in _coolingUntil)
                    if (u <= now) _coolingUntil.Remove(k);
            }
            _coolingUntil[key] = until;
        }
    }

    /// <summary>At most one line every 10 s, however many sockets are closed.</summary>
    private void Warn(string key, bool cooling)
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastWarning);
        if (now - last < 10_000 || Interlocked.CompareExchange(ref _lastWarning, now, last) != last) return;
        if (cooling) log.LogWarning("Sockets from {Address} closed at once: it was cut off for flooding", key);
        else log.LogWarning("Sockets from {Address} closed at once: it holds {Max} already", key, max);
    }
}
