using System.Globalization;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// Keeps the connection cap below the process's limit on open file descriptors: every connection holds
/// one, and a service that runs out of them can accept nothing, not even the health check.
/// </summary>
internal static class DescriptorLimit
{
    /// <summary>Descriptors kept for everything but connections: the listener, logs, the runtime's own.</summary>
    public const int Reserve = 256;

    /// <summary>The process's soft limit on open files, or null where it cannot be read (not Linux).</summary>
    public static long? Current()
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return null;
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                var parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length > 0 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var soft)) return soft;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>The limits with the connection cap lowered under the descriptor limit, and a note of it when lowered.</summary>
    public static RoomServiceLimits Clamp(RoomServiceLimits limits, out string? note) => Clamp(limits, Current(), out note);

    public static RoomServiceLimits Clamp(RoomServiceLimits limits, long? descriptors, out string? note)
    {
        note = null;
        if (descriptors is not { } fds) return limits;
        var most = (int)Math.Clamp(fds - Reserve, 1, int.MaxValue);
        if (limits.MaxConnections <= most) return limits;
        note = $"MaxConnections lowered from {limits.MaxConnections} to {most}: the process may open {fds} files " +
            $"(raise it with 'ulimit -n' or systemd's LimitNOFILE to hold more)";
        return limits with { MaxConnections = most };
    }
}
