namespace MiniGolf.Networking;

/// <summary>How a new room is made: listed in the lobby or not, open to joins or not, and how many players it takes.</summary>
public sealed record RoomOptions
{
    /// <summary>Listed in the lobby (and so found by random joins).</summary>
    public bool IsVisible { get; init; } = true;

    /// <summary>Open to players who join.</summary>
    public bool IsOpen { get; init; } = true;

    /// <summary>Most players the room takes; at least 1.</summary>
    public int MaxPlayers { get; init; } = 2;
}
