namespace MiniGolf.Networking;

/// <summary>Who runs a remote call.</summary>
public enum RpcTarget
{
    /// <summary>Runs at once on the sender, and on every other player in the room.</summary>
    All,

    /// <summary>As <see cref="All"/>; the service also keeps the call for players who enter the room later.</summary>
    AllBuffered,

    /// <summary>Every player in the room but the sender.</summary>
    Others,

    /// <summary>Only the room's master client (at once, when that is the sender).</summary>
    MasterClient,
}
