namespace MiniGolf.Server.Rooms;

/// <summary>One client connection as the room service knows it. Made by <see cref="RoomService.Open"/>.</summary>
public sealed class RoomSession
{
    internal RoomSession(long id, IClientChannel channel, TokenBucket allowance, AddressUse address, long openedAt)
    {
        ID = id;
        Channel = channel;
        Allowance = allowance;
        Address = address;
        OpenedAt = openedAt;
        LastHeard = openedAt;
    }

    /// <summary>The service's number for the connection, for log lines.</summary>
    public long ID { get; }

    /// <summary>The address the caps count this connection under.</summary>
    public string AddressKey => Address.Key;

    internal IClientChannel Channel { get; }
    internal TokenBucket Allowance { get; }
    internal AddressUse Address { get; }

    /// <summary>When the connection was opened, as a timestamp of the service's clock.</summary>
    internal long OpenedAt { get; }

    /// <summary>When the client last sent anything, as a timestamp of the service's clock.</summary>
    internal long LastHeard;

    /// <summary>Set once, by the first hello; never changes after.</summary>
    internal Lobby? Lobby { get; set; }

    /// <summary>Changed under the lobby's and the room's locks.</summary>
    internal ServiceRoom? Room { get; set; }

    /// <summary>The player ID in <see cref="Room"/>; 0 outside a room.</summary>
    internal int PlayerID { get; set; }

    internal int RoomsMade;
    internal int Refusals;
    internal int Closed;

    /// <summary>The player ID in the current room, 0 outside one.</summary>
    public int CurrentPlayerID => PlayerID;

    /// <summary>The current room's name, or null.</summary>
    public string? CurrentRoomName => Room?.Name;

    public override string ToString() => $"connection {ID}";
}
