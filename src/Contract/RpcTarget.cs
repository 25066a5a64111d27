namespace MiniGolf.Contract;

/// <summary>Who runs a remote call. On the wire it is a number, in this order.</summary>
public enum RpcTarget
{
    /// <summary>Runs at once on the sender, and on every other player in the room.</summary>
    All = 0,

    /// <summary>As <see cref="All"/>; the service also keeps the call for players who enter the room later.</summary>
    AllBuffered = 1,

    /// <summary>Every player in the room but the sender.</summary>
    Others = 2,

    /// <summary>Only the room's master client (at once, when that is the sender; nothing is sent then).</summary>
    MasterClient = 3,
}
