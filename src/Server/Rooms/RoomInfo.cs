namespace MiniGolf.Server.Rooms;

/// <summary>A room of a lobby as the service sees it, for monitoring and tests.</summary>
public sealed record RoomInfo(string Name, int MaxPlayers, bool IsOpen, bool IsVisible, IReadOnlyList<int> PlayerIDs, int MasterClientID, int SceneIndex, int BufferedCalls);
