namespace MiniGolf.Networking;

/// <summary>A room as the service describes it on joining: its settings, its players in join order, its master client and this client's ID.</summary>
public sealed record RoomSnapshot(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyList<int> PlayerIDs,
    int MasterClientID,
    int LocalPlayerID);
