namespace MiniGolf.Networking;

/// <summary>
/// The game's link to the room service: the room it is in, the players of that room and the local
/// player. It starts outside any room. Connecting, the lobby, room creation and joining, the offline
/// room of one and remote calls are not built yet, so for now the client never enters a room.
/// </summary>
public sealed class NetworkClient
{
    /// <summary>The player ID of a player that is in no room.</summary>
    public const int NoPlayerID = -1;

    /// <summary>The player on this device. Outside a room its ID is <see cref="NoPlayerID"/>.</summary>
    public NetworkPlayer LocalPlayer { get; } = new(NoPlayerID, isLocal: true);

    /// <summary>The room this client is in, or null.</summary>
    public Room? CurrentRoom { get; private set; }

    public bool InRoom => CurrentRoom is not null;

    /// <summary>True while the client plays in a local room of one instead of over the service.</summary>
    public bool OfflineMode { get; private set; }
}
