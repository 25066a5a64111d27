namespace MiniGolf.Contract;

/// <summary>
/// What a game asks of the room service, one method per message. <see cref="Hello"/> comes first; the
/// service answers through <see cref="IRoomClient"/>. A request the service turns down is answered with
/// <see cref="IRoomClient.Refused"/>, never with an error of the call.
/// </summary>
public interface IRoomHub
{
    /// <summary>Enters the lobby of the game's version; answered with <see cref="IRoomClient.Welcome"/>.</summary>
    Task Hello(string? gameVersion);

    /// <summary>Joins a random open room with a free seat; answered with a joined room or a failed random join.</summary>
    Task JoinRandomRoom();

    /// <summary>Makes a room and joins it; answered with a joined room or a failed creation.</summary>
    Task CreateRoom(CreateRoomRequest request);

    /// <summary>Joins an open room of that size with a free seat, or makes one when there is none, in one step.</summary>
    Task JoinOrCreateRoom(JoinOrCreateRoomRequest request);

    /// <summary>Leaves the room, back to the lobby.</summary>
    Task LeaveRoom();

    /// <summary>Opens or closes the room to further joins (the master client only).</summary>
    Task SetRoomOpen(bool open);

    /// <summary>The master client has loaded scene <paramref name="sceneIndex"/>; the room's other players follow it.</summary>
    Task SetRoomScene(int sceneIndex);

    /// <summary>
    /// A remote call for the other players of the room, after the sender has run its own part. The service
    /// fills in who sent it: the <see cref="RemoteCall.SenderID"/> given here is not read.
    /// </summary>
    Task RemoteCall(RemoteCall call);
}
