namespace MiniGolf.Server.Rooms;

/// <summary>
/// A room as a joining client learns it: its settings, its players in join order, its master client,
/// the joining client's own ID and the scene the master client last loaded (-1 for none).
/// </summary>
public sealed record RoomState(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyList<int> PlayerIDs,
    int MasterClientID,
    int LocalPlayerID,
    int SceneIndex);
