namespace MiniGolf.Server.Hosting;

/// <summary>What "/health" answers.</summary>
public sealed record HealthReport(string Status, int Connections, int Lobbies, int Rooms, long CallsRelayed);
