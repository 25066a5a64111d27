namespace MiniGolf.Contract;

/// <summary>
/// A room as a joining game learns it: its settings, its players in join order, its master client,
/// the joining game's own player ID and the scene the master client last loaded (-1 for none).
/// </summary>
public sealed record RoomState(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyList<int> PlayerIDs,
    int MasterClientID,
    int LocalPlayerID,
    int SceneIndex = -1);
