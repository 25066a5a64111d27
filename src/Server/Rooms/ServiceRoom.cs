using MiniGolf.Contract;

namespace MiniGolf.Server.Rooms;

/// <summary>A room of a lobby. Changed only under its lobby's lock and its own lock, in that order; read under its own lock.</summary>
internal sealed class ServiceRoom(Lobby lobby, string name, int maxPlayers, bool isOpen, bool isVisible, AddressUse madeFrom)
{
    public readonly Lock Gate = new();
    public readonly List<RoomSession> Players = [];
    public readonly List<BufferedCall> Buffer = [];
    public int BufferBytes;
    public int NextPlayerID = 1;
    public int MasterClientID;
    public int SceneIndex = -1;

    public Lobby Lobby { get; } = lobby;

    /// <summary>The address the room was made from; it counts against that address's rooms while it stands.</summary>
    public AddressUse MadeFrom { get; } = madeFrom;
    public string Name { get; } = name;
    public int MaxPlayers { get; } = maxPlayers;
    public bool IsOpen { get; set; } = isOpen;
    public bool IsVisible { get; } = isVisible;

    public bool TakesRandomJoin => IsOpen && IsVisible && Players.Count < MaxPlayers;

    public RoomSession? Player(int id)
    {
        foreach (var p in Players)
            if (p.PlayerID == id) return p;
        return null;
    }

    public RoomState StateFor(RoomSession player) =>
        new(Name, MaxPlayers, IsOpen, IsVisible, [.. Players.Select(p => p.PlayerID)], MasterClientID, player.PlayerID, SceneIndex);

    public RoomInfo Info() =>
        new(Name, MaxPlayers, IsOpen, IsVisible, [.. Players.Select(p => p.PlayerID)], MasterClientID, SceneIndex, Buffer.Count);
}
