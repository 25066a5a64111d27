namespace MiniGolf.Server.Rooms;

/// <summary>A count of what the service holds right now.</summary>
public sealed record RoomServiceStats(int Connections, int Lobbies, int Rooms, long CallsRelayed);
