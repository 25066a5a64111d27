namespace MiniGolf.Contract;

/// <summary>What the room service tells a game, one method per message, in the order the service made them.</summary>
public interface IRoomClient
{
    /// <summary>The game is in the lobby of its version.</summary>
    Task Welcome();

    /// <summary>The game has joined <paramref name="room"/>; the calls buffered for it follow.</summary>
    Task JoinedRoom(RoomState room);

    /// <summary>A random join found no open room with a free seat.</summary>
    Task RandomJoinFailed();

    /// <summary>A room could not be made, or made or joined for a join-or-create.</summary>
    Task CreateRoomFailed();

    Task PlayerEntered(int playerID);

    Task PlayerLeft(int playerID);

    Task MasterClientChanged(int playerID);

    /// <summary>The master client has loaded scene <paramref name="sceneIndex"/>.</summary>
    Task RoomSceneChanged(int sceneIndex);

    /// <summary>A remote call of another player of the room; <see cref="RemoteCall.SenderID"/> is set by the service.</summary>
    Task RemoteCall(RemoteCall call);

    /// <summary>A request was refused; the connection stays.</summary>
    Task Refused(string reason);

    /// <summary>The service ends the connection, for this reason; nothing follows.</summary>
    Task Closing(string reason);
}
