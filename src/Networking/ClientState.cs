namespace MiniGolf.Networking;

/// <summary>Where the client stands with the room service (offline mode has no connection and stays <see cref="Disconnected"/>).</summary>
public enum ClientState
{
    /// <summary>No connection to the service.</summary>
    Disconnected,

    /// <summary>A connection has been asked for and has not been answered yet.</summary>
    Connecting,

    /// <summary>Connected and in the service's default lobby, outside any room.</summary>
    InLobby,

    /// <summary>A random join or a room creation has been sent and not answered yet.</summary>
    JoiningRoom,

    /// <summary>In a room of the service.</summary>
    InRoom,
}
