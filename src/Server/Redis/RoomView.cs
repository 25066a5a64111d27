namespace MiniGolf.Server.Redis;

/// <summary>
/// A node's view of the room one of its players sits in, as the room's events have told it so far:
/// the room's number in the store (new for every room made), the player's own ID, the master, and
/// every seat. Never changed: each event makes a new one.
/// </summary>
internal sealed record RoomView(long Room, int Self, int Master, RoomSeat[] Seats)
{
    // Asked for every call that arrives: a loop, not a predicate made each time.
    public bool Holds(int playerID)
    {
        foreach (var seat in Seats)
            if (seat.PlayerID == playerID) return true;
        return false;
    }

    public RoomView With(RoomSeat seat) => this with { Seats = [.. Seats.Where(s => s.PlayerID != seat.PlayerID), seat] };

    public RoomView Without(int playerID) => this with { Seats = [.. Seats.Where(s => s.PlayerID != playerID)] };
}
