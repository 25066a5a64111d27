namespace MiniGolf.Server.Rooms;

/// <summary>The players of one game version and their rooms, oldest room first. Guarded by its own lock.</summary>
internal sealed class Lobby(string gameVersion, AddressUse openedFrom)
{
    public readonly Lock Gate = new();
    public readonly List<ServiceRoom> Rooms = [];
    public readonly Dictionary<string, ServiceRoom> RoomsByName = new(StringComparer.Ordinal);

    /// <summary>Connections in this lobby; changed under the service's lobby-table lock.</summary>
    public int Members;

    public string GameVersion { get; } = gameVersion;

    /// <summary>The address that opened the lobby; it counts against that address's lobbies while it stands.</summary>
    public AddressUse OpenedFrom { get; } = openedFrom;
}
