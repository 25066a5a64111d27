namespace MiniGolf.Contract;

/// <summary>The room to join, or to make (named by the service) when none of that size has a free seat.</summary>
public sealed record JoinOrCreateRoomRequest(int MaxPlayers, bool IsOpen, bool IsVisible);
