using MiniGolf.Contract;

namespace MiniGolf.Server.Rooms;

/// <summary>
/// How the room service talks to one connected client. The service calls these while it holds its
/// locks, in the order the client must see them: an implementation queues and returns at once, and
/// delivers in that order.
/// </summary>
public interface IClientChannel
{
    /// <summary>The client is in the lobby of its game version.</summary>
    void Welcome();

    /// <summary>The client has joined <paramref name="room"/>; buffered calls for it follow.</summary>
    void JoinedRoom(RoomState room);

    /// <summary>A random join found no room.</summary>
    void RandomJoinFailed();

    /// <summary>A room could not be made (or, for a join-or-create, made or joined).</summary>
    void CreateRoomFailed();

    void PlayerEntered(int playerID);

    void PlayerLeft(int playerID);

    void MasterClientChanged(int playerID);

    /// <summary>The master client has loaded scene <paramref name="sceneIndex"/>.</summary>
    void RoomSceneChanged(int sceneIndex);

    /// <summary>A remote call of player <paramref name="senderID"/>; the arrays are shared and must not be changed.</summary>
    void RemoteCall(int senderID, int viewID, string methodName, int[] args);

    /// <summary>A request of the client was refused; the connection stays.</summary>
    void Refused(string reason);

    /// <summary>Tells the client why, then ends the connection. Nothing is sent after it.</summary>
    void Close(string reason);
}
