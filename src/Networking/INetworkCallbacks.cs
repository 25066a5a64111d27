namespace MiniGolf.Networking;

/// <summary>
/// The client's callbacks. A component that implements this interface gets each callback while it is
/// active and enabled, on the main thread, when the message queue delivers it (at the start of a frame).
/// Every member has an empty default, so a component implements only the ones it cares about.
/// Components get a callback in the order in which they were added to the world.
/// </summary>
public interface INetworkCallbacks
{
    /// <summary>Connected to the service and in its default lobby; rooms can now be joined or made.</summary>
    void OnJoinedLobby() { }

    /// <summary>A connection to the service could not be made.</summary>
    void OnFailedToConnect(ConnectFailure cause) { }

    /// <summary>The connection to the service has ended, asked for or lost.</summary>
    void OnDisconnected() { }

    /// <summary>This client is in a room (<see cref="NetworkClient.CurrentRoom"/>), online or the offline room of one.</summary>
    void OnJoinedRoom() { }

    /// <summary>A random join found no open room to join.</summary>
    void OnRandomJoinFailed() { }

    /// <summary>The service could not make the room asked for.</summary>
    void OnCreateRoomFailed() { }

    /// <summary>This client has left its room.</summary>
    void OnLeftRoom() { }

    /// <summary>Another player has come into the room.</summary>
    void OnPlayerEnteredRoom(NetworkPlayer player) { }

    /// <summary>Another player has left the room (and is no longer in <see cref="Room.Players"/>).</summary>
    void OnPlayerLeftRoom(NetworkPlayer player) { }
}
