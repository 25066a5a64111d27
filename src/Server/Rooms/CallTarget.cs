namespace MiniGolf.Server.Rooms;

/// <summary>Who a remote call goes to, as a number on the wire. The sender has already run its own part.</summary>
public enum CallTarget
{
    /// <summary>Every other player (the sender ran it itself).</summary>
    All = 0,

    /// <summary>Every other player, and kept for players who join later.</summary>
    AllBuffered = 1,

    /// <summary>Every other player.</summary>
    Others = 2,

    /// <summary>Only the master client (nothing when the sender is the master client).</summary>
    MasterClient = 3,
}
