using MiniGolf.Contract;

namespace MiniGolf.Networking;

/// <summary>
/// What a transport reports to the client. Every member may be called from any thread; the client
/// queues each report and acts on it on the main thread when its message queue runs, in the order
/// of the reports.
/// </summary>
public interface INetworkTransportEvents
{
    /// <summary>Connected, and in the service's default lobby.</summary>
    void Connected();

    void ConnectFailed(ConnectFailure cause);

    /// <summary>The connection has been lost.</summary>
    void Disconnected();

    void JoinedRoom(RoomState room);

    void RandomJoinFailed();

    void CreateRoomFailed();

    void PlayerEntered(int playerID);

    void PlayerLeft(int playerID);

    void MasterClientChanged(int playerID);

    /// <summary>The master client has loaded scene <paramref name="sceneIndex"/>.</summary>
    void RoomSceneChanged(int sceneIndex);

    /// <summary>A remote call from player <paramref name="senderID"/>, exactly as it came off the wire.</summary>
    void RemoteCall(int senderID, int viewID, string? methodName, object?[]? args);
}
