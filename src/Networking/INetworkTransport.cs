using MiniGolf.Contract;

namespace MiniGolf.Networking;

/// <summary>
/// The link from the client to the room service. The client calls it on the main thread; it answers
/// through the <see cref="INetworkTransportEvents"/> handed to <see cref="Connect"/>, from any thread.
/// The client checks what it reports before anything of the game runs, so a transport passes on what
/// the service sent without judging it.
/// </summary>
public interface INetworkTransport
{
    /// <summary>
    /// Starts connecting. Answer with <see cref="INetworkTransportEvents.Connected"/> once connected and
    /// in the service's default lobby, or with <see cref="INetworkTransportEvents.ConnectFailed"/>.
    /// </summary>
    void Connect(ConnectionSettings settings, string gameVersion, INetworkTransportEvents events);

    /// <summary>Ends the connection (and leaves the room). Nothing more is reported for it.</summary>
    void Disconnect();

    /// <summary>Joins a random open room: answer with a joined room or a failed random join.</summary>
    void JoinRandomRoom();

    /// <summary>Makes a room (the service names it when <paramref name="name"/> is null) and joins it.</summary>
    void CreateRoom(string? name, RoomOptions options);

    /// <summary>
    /// Joins an open room for as many players as <paramref name="options"/> asks with a free seat, or
    /// makes one (named by the service) when there is none, as one step of the service, so that players
    /// asking at the same moment meet: answer with a joined room or a failed creation.
    /// </summary>
    void JoinOrCreateRoom(RoomOptions options);

    /// <summary>Leaves the room and goes back to the lobby.</summary>
    void LeaveRoom();

    /// <summary>Opens or closes the room to further joins.</summary>
    void SetRoomOpen(bool open);

    /// <summary>Tells the other players of the room that the master client loads scene <paramref name="sceneIndex"/>.</summary>
    void SetRoomScene(int sceneIndex);

    /// <summary>
    /// Sends a remote call to the other players: <see cref="RpcTarget.Others"/>, <see cref="RpcTarget.AllBuffered"/>
    /// (the others, kept by the service for later players) or <see cref="RpcTarget.MasterClient"/>. The client
    /// has already run the sender's own part of the call.
    /// </summary>
    void RemoteCall(RpcTarget target, int viewID, string methodName, int[] args);
}
