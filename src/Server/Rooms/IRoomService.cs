namespace MiniGolf.Server.Rooms;

/// <summary>
/// What a connection host (the SignalR hub) asks of the room store: the one in this process's memory
/// (<see cref="RoomService"/>), or later one shared by several nodes. Every operation is a single call
/// that the store carries out atomically, so no host ever strings several together for a player.
/// </summary>
public interface IRoomService
{
    RoomServiceLimits Limits { get; }

    /// <summary>True once shutting down has begun.</summary>
    bool IsStopping { get; }

    /// <summary>
    /// True when what the clients are told comes from one thread for all of them (events read off one
    /// subscription) rather than from the thread of each request: a channel then sends on threads of its own.
    /// </summary>
    bool TellsFromOneThread { get; }

    RoomSession? Open(IClientChannel channel, string addressKey);

    void Close(RoomSession session);

    /// <summary>Counts a message of any kind against the connection's rate cap; false when the client has been disconnected for it.</summary>
    bool Heard(RoomSession session);

    void Hello(RoomSession session, string? gameVersion);

    void JoinRandomRoom(RoomSession session);

    void CreateRoom(RoomSession session, string? name, int maxPlayers, bool isOpen, bool isVisible);

    void JoinOrCreateRoom(RoomSession session, int maxPlayers, bool isOpen, bool isVisible);

    void LeaveRoom(RoomSession session);

    void SetRoomOpen(RoomSession session, bool open);

    void SetRoomScene(RoomSession session, int sceneIndex);

    /// <summary>Relays a remote call to the players of the session's room; <paramref name="target"/> is an <see cref="MiniGolf.Contract.RpcTarget"/> as sent.</summary>
    void RemoteCall(RoomSession session, int target, int viewID, string? methodName, int[]? args);

    RoomServiceStats Stats();

    void Shutdown(string reason);
}
