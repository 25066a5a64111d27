namespace MiniGolf.Server.Redis;

/// <summary>
/// A node's view of the room one of its players sits in, as the room's events have told it so far:
/// the room's number in the store (new for every room made), the player's own ID, the master, and
/// every seat. Never changed: each event makes a new one.
/// </summary>
internal sealed record RoomView(long Room, int Self, int Master, RoomSeat[] Seats)
{
    public bool Holds(int playerID) => Array.Exists(Seats, s => s.PlayerID == playerID);

    public RoomView With(RoomSeat seat) => this with { Seats = [.. Seats.Where(s => s.PlayerID != seat.PlayerID), seat] };

    public RoomView Without(int playerID) => this with { Seats = [.. Seats.Where(s => s.PlayerID != playerID)] };
}
