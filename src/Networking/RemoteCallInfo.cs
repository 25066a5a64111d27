namespace MiniGolf.Networking;

/// <summary>
/// What a remote-callable method may learn about the call it is running for: who sent it, whether the
/// sender is the room's master client, and through which view it came.
/// </summary>
public readonly record struct RemoteCallInfo(NetworkPlayer Sender, bool SenderIsMasterClient, NetworkView View);
