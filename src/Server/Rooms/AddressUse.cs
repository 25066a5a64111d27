using System.Net;
using System.Net.Sockets;

namespace MiniGolf.Server.Rooms;

/// <summary>
/// What one client address holds in the service right now: connections, rooms made from it that still
/// stand, and lobbies it opened that still stand. Changed only under the service's address-table lock.
/// </summary>
internal sealed class AddressUse(string key)
{
    public string Key { get; } = key;
    public int Connections;
    public int Rooms;
    public int Lobbies;

    public bool IsUnused => Connections == 0 && Rooms == 0 && Lobbies == 0;

    /// <summary>
    /// The key the caps count by: the IPv4 address (IPv4 mapped into IPv6 too), or the /64 network of
    /// an IPv6 address, since one machine is usually handed a whole /64. "unknown" when there is none.
    /// </summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
