using MiniGolf.Contract;

namespace MiniGolf.Networking;

/// <summary>
/// The reports of one transport connection. They may come on any thread: each is queued as it is
/// (arrays copied) and acted on by the client on the main thread, unless the connection has ended by then.
/// </summary>
internal sealed class TransportEvents(NetworkClient client) : INetworkTransportEvents
{
    public void Connected() => Later(() => client.OnTransportConnected());

    public void ConnectFailed(ConnectFailure cause) => Later(() => client.OnTransportConnectFailed(cause));

    public void Disconnected() => Later(() => client.OnTransportDisconnected());

    public void JoinedRoom(RoomState room)
    {
        var copy = room is null ? null : room with { PlayerIDs = [.. room.PlayerIDs ?? []] };
        Later(() => client.OnTransportJoinedRoom(copy));
    }

    public void RandomJoinFailed() => Later(() => client.OnTransportJoinFailed(random: true));

    public void CreateRoomFailed() => Later(() => client.OnTransportJoinFailed(random: false));

    public void PlayerEntered(int playerID) => Later(() => client.OnTransportPlayerEntered(playerID));

    public void PlayerLeft(int playerID) => Later(() => client.OnTransportPlayerLeft(playerID));

    public void MasterClientChanged(int playerID) => Later(() => client.OnTransportMasterClientChanged(playerID));

    public void RoomSceneChanged(int sceneIndex) => Later(() => client.OnTransportRoomSceneChanged(sceneIndex));

    public void RemoteCall(int senderID, int viewID, string? methodName, object?[]? args)
    {
        var copy = args?.ToArray();
        Later(() => client.OnTransportRemoteCall(senderID, viewID, methodName, copy));
    }

    private void Later(Action deliver) => client.Enqueue(this, deliver);
}
