namespace MiniGolf.Contract;

/// <summary>A room to make and join: its name (null: the service names it) and its settings.</summary>
public sealed record CreateRoomRequest(string? Name, int MaxPlayers, bool IsOpen, bool IsVisible);
