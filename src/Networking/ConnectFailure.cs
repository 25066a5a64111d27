namespace MiniGolf.Networking;

/// <summary>Why a connection to the room service could not be made.</summary>
public enum ConnectFailure
{
    /// <summary>The client has no transport to reach the service with.</summary>
    NoTransport,

    /// <summary>The service could not be reached (no network, wrong address, timeout).</summary>
    Unreachable,

    /// <summary>The service answered and turned the client away (for example another game version).</summary>
    Refused,
}
