using System.Collections.Concurrent;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace MiniGolf.Server.Rooms;

/// <summary>
/// The room service without any transport: lobbies per game version, rooms, players, the master
/// client, remote-call relay and buffers, scene sync, and the caps on every connection. A host (the
/// SignalR hub, or a test) opens a session per connection and passes on what the client asked for;
/// everything the client may see goes out through its <see cref="IClientChannel"/>.
/// <para>
/// Everything that comes in is treated as hostile: a request that does not fit is refused and the
/// client told why; a client over a cap is disconnected with the reason. No request can throw out
/// of here. Thread-safe: lobbies and rooms have their own locks, always taken lobby first.
/// </para>
/// </summary>
public sealed partial class RoomService
{
    /// <summary>Most arguments a remote call may carry.</summary>
    public const int MaxCallArguments = 8;

    private readonly ConcurrentDictionary<long, RoomSession> _sessions = new();
    private readonly Dictionary<string, Lobby> _lobbies = new(StringComparer.Ordinal);
    private readonly Lock _lobbyTable = new();
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private long _nextSessionID;
    private long _nextRoomNumber;
    private int _rooms;
    private long _callsRelayed;
    private volatile string? _shutdownReason;

    public RoomService(RoomServiceLimits? limits = null, ILogger<RoomService>? logger = null, TimeProvider? time = null)
    {
        Limits = limits ?? new RoomServiceLimits();
        if (Limits.Problem() is { } problem) throw new ArgumentException(problem, nameof(limits));
        _log = logger ?? (ILogger)NullLogger.Instance;
        _time = time ?? TimeProvider.System;
    }

    public RoomServiceLimits Limits { get; }

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]{0,63}$")]
    private static partial Regex MethodNamePattern();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9 _.-]{0,31}$")]
    private static partial Regex RoomNamePattern();

    // ---- connections ----

    /// <summary>A new connection; null (and the channel closed with the reason) when the service is full or shutting down.</summary>
    public RoomSession? Open(IClientChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (_shutdownReason is { } reason)
        {
            channel.Close(reason);
            return null;
        }
        if (_sessions.Count >= Limits.MaxConnections)
        {
            _log.LogWarning("Connection turned away: {Count} connections already", _sessions.Count);
            channel.Close("the service is full");
            return null;
        }
        var session = new RoomSession(Interlocked.Increment(ref _nextSessionID), channel,
            new TokenBucket(Limits.MessagesPerSecond, Limits.MessageBurst, _time));
        _sessions[session.ID] = session;
        return session;
    }

    /// <summary>The connection has ended: the player leaves its room and lobby. Safe to call more than once.</summary>
    public void Close(RoomSession session)
    {
        if (Interlocked.Exchange(ref session.Closed, 1) != 0) return;
        _sessions.TryRemove(session.ID, out _);
        try
        {
            if (session.Lobby is { } lobby)
            {
                lock (lobby.Gate) RemoveFromRoom(session);
                lock (_lobbyTable)
                {
                    if (--lobby.Members == 0 && _lobbies.GetValueOrDefault(lobby.GameVersion) == lobby) _lobbies.Remove(lobby.GameVersion);
                }
            }
        }
        catch (Exception e)
        {
            _log.LogError(e, "Closing {Session} failed", session.ID);
        }
    }

    /// <summary>Tells every client why, ends every connection, and turns new ones away.</summary>
    public void Shutdown(string reason)
    {
        _shutdownReason = reason;
        _log.LogInformation("Shutting down: telling {Count} connections", _sessions.Count);
        foreach (var session in _sessions.Values) Disconnect(session, reason);
    }

    // ---- lobby ----

    /// <summary>The client's first message: the game version whose lobby it joins.</summary>
    public void Hello(RoomSession session, string? gameVersion) => Guard(session, "hello", () =>
    {
        if (session.Lobby is not null)
        {
            Refuse(session, "already in a lobby");
            return;
        }
        if (!IsAcceptableVersion(gameVersion))
        {
            _log.LogInformation("{Session} refused: unacceptable game version ({Length} characters)", session.ID, gameVersion?.Length ?? 0);
            Disconnect(session, "game version not accepted");
            return;
        }
        Lobby? lobby;
        lock (_lobbyTable)
        {
            if (!_lobbies.TryGetValue(gameVersion!, out lobby))
            {
                if (_lobbies.Count >= Limits.MaxLobbies) lobby = null;
                else _lobbies[gameVersion!] = lobby = new Lobby(gameVersion!);
            }
            if (lobby is not null)
            {
                lobby.Members++;
                session.Lobby = lobby;
            }
        }
        if (lobby is null)
        {
            Disconnect(session, "too many game versions at once");
            return;
        }
        _log.LogInformation("{Session} joined the lobby of game version {GameVersion}", session.ID, lobby.GameVersion);
        session.Channel.Welcome();
    });

    private static bool IsAcceptableVersion(string? version) =>
        version is { Length: >= 1 and <= 32 } && version.All(static c => c is >= ' ' and <= '~');

    // ---- rooms ----

    /// <summary>Joins the oldest open, visible room with a free seat; the client gets the room, or a failed random join.</summary>
    public void JoinRandomRoom(RoomSession session) => Guard(session, "join a random room", () =>
    {
        if (LobbyOutsideRoom(session, "join a room") is not { } lobby) return;
        lock (lobby.Gate)
        {
            if (session.Room is not null || session.Closed != 0) return;
            var room = lobby.Rooms.Find(static r => r.TakesRandomJoin);
            if (room is null) session.Channel.JoinFailed(random: true);
            else Enter(room, session);
        }
    });

    /// <summary>Makes a room (named by the service when <paramref name="name"/> is null or empty) and joins it.</summary>
    public void CreateRoom(RoomSession session, string? name, int maxPlayers, bool isOpen, bool isVisible) => Guard(session, "create a room", () =>
    {
        if (LobbyOutsideRoom(session, "create a room") is not { } lobby) return;
        if (Interlocked.Increment(ref session.RoomsMade) > Limits.MaxRoomsPerConnection)
        {
            Disconnect(session, "too many rooms made");
            return;
        }
        if (maxPlayers < 1 || maxPlayers > Limits.MaxPlayersPerRoom)
        {
            session.Channel.JoinFailed(random: false);
            Refuse(session, $"rooms take 1 to {Limits.MaxPlayersPerRoom} players");
            return;
        }
        if (!string.IsNullOrEmpty(name) && !RoomNamePattern().IsMatch(name))
        {
            session.Channel.JoinFailed(random: false);
            Refuse(session, "room names are 1 to 32 letters, digits, spaces, '_', '.' or '-'");
            return;
        }
        lock (lobby.Gate)
        {
            if (session.Room is not null || session.Closed != 0) return;
            var roomName = string.IsNullOrEmpty(name) ? $"room-{Interlocked.Increment(ref _nextRoomNumber)}" : name;
            if (lobby.RoomsByName.ContainsKey(roomName) || Interlocked.Increment(ref _rooms) > Limits.MaxRooms)
            {
                if (!lobby.RoomsByName.ContainsKey(roomName)) Interlocked.Decrement(ref _rooms);
                session.Channel.JoinFailed(random: false);
                return;
            }
            var room = new ServiceRoom(lobby, roomName, maxPlayers, isOpen, isVisible);
            lobby.Rooms.Add(room);
            lobby.RoomsByName[roomName] = room;
            _log.LogInformation("{Session} made room {Room} for {MaxPlayers} in lobby {GameVersion}", session.ID, roomName, maxPlayers, lobby.GameVersion);
            Enter(room, session);
        }
    });

    /// <summary>Leaves the current room, back to the lobby.</summary>
    public void LeaveRoom(RoomSession session) => Guard(session, "leave the room", () =>
    {
        if (session.Lobby is not { } lobby || session.Room is null)
        {
            Refuse(session, "not in a room");
            return;
        }
        lock (lobby.Gate) RemoveFromRoom(session);
    });

    /// <summary>Opens or closes the current room to further joins. Any player of the room may.</summary>
    public void SetRoomOpen(RoomSession session, bool open) => Guard(session, "open or close the room", () =>
    {
        if (MemberRoom(session) is not { } room) return;
        lock (room.Gate)
        {
            if (session.Room != room) return;
            room.IsOpen = open;
        }
    });

    /// <summary>The master client has loaded <paramref name="sceneIndex"/>: the room keeps it and the others follow.</summary>
    public void SetRoomScene(RoomSession session, int sceneIndex) => Guard(session, "set the room's scene", () =>
    {
        if (MemberRoom(session) is not { } room) return;
        if (sceneIndex < 0 || sceneIndex > Limits.MaxSceneIndex)
        {
            Refuse(session, $"scene indices go from 0 to {Limits.MaxSceneIndex}");
            return;
        }
        string? refusal = null;
        lock (room.Gate)
        {
            if (session.Room != room) return;
            if (room.MasterClientID != session.PlayerID) refusal = "only the master client loads scenes for the room";
            else
            {
                room.SceneIndex = sceneIndex;
                foreach (var other in room.Players)
                    if (other != session) other.Channel.SceneChanged(sceneIndex);
            }
        }
        if (refusal is not null) Refuse(session, refusal);
    });

    // ---- remote calls ----

    /// <summary>
    /// Relays a remote call of the client to the players of its room, stamped with its player ID.
    /// The sender's own part has run on the sender already.
    /// </summary>
    public void SendRemoteCall(RoomSession session, int target, int viewID, string? methodName, int[]? args) => Guard(session, "send a remote call", () =>
    {
        if (methodName is null || !MethodNamePattern().IsMatch(methodName))
        {
            Refuse(session, "method names are a letter and up to 63 letters, digits or '_'");
            return;
        }
        if (args is null || args.Length > MaxCallArguments)
        {
            Refuse(session, $"a remote call takes 0 to {MaxCallArguments} integer arguments");
            return;
        }
        if (!Enum.IsDefined((CallTarget)target))
        {
            Refuse(session, "unknown call target");
            return;
        }
        if (viewID < 0)
        {
            Refuse(session, "view IDs are not negative");
            return;
        }
        if (MemberRoom(session) is not { } room) return;

        string? refusal = null;
        var copy = (int[])args.Clone();
        lock (room.Gate)
        {
            if (session.Room != room) return;
            var sender = session.PlayerID;
            switch ((CallTarget)target)
            {
                case CallTarget.MasterClient:
                    if (room.MasterClientID != sender && room.Player(room.MasterClientID) is { } master)
                    {
                        master.Channel.RemoteCall(sender, viewID, methodName, copy);
                        Interlocked.Increment(ref _callsRelayed);
                    }
                    break;
                case CallTarget.AllBuffered:
                    var kept = new BufferedCall(sender, viewID, methodName, copy);
                    if (room.Buffer.Count >= Limits.MaxBufferedCalls || room.BufferBytes + kept.Bytes > Limits.MaxBufferedBytes)
                    {
                        refusal = "the room's buffer of calls is full";
                        break;
                    }
                    room.Buffer.Add(kept);
                    room.BufferBytes += kept.Bytes;
                    RelayToOthers(room, session, viewID, methodName, copy);
                    break;
                default:
                    RelayToOthers(room, session, viewID, methodName, copy);
                    break;
            }
        }
        if (refusal is not null) Refuse(session, refusal);
    });

    private void RelayToOthers(ServiceRoom room, RoomSession sender, int viewID, string methodName, int[] args)
    {
        foreach (var other in room.Players)
        {
            if (other == sender) continue;
            other.Channel.RemoteCall(sender.PlayerID, viewID, methodName, args);
            Interlocked.Increment(ref _callsRelayed);
        }
    }

    // ---- looking in ----

    public RoomServiceStats Stats()
    {
        int lobbies;
        lock (_lobbyTable) lobbies = _lobbies.Count;
        return new RoomServiceStats(_sessions.Count, lobbies, Volatile.Read(ref _rooms), Interlocked.Read(ref _callsRelayed));
    }

    /// <summary>The rooms of the lobby of <paramref name="gameVersion"/>, oldest first.</summary>
    public IReadOnlyList<RoomInfo> Rooms(string gameVersion)
    {
        Lobby? lobby;
        lock (_lobbyTable) lobby = _lobbies.GetValueOrDefault(gameVersion);
        if (lobby is null) return [];
        lock (lobby.Gate)
        {
            var rooms = new List<RoomInfo>(lobby.Rooms.Count);
            foreach (var room in lobby.Rooms)
                lock (room.Gate) rooms.Add(room.Info());
            return rooms;
        }
    }

    // ---- inside ----

    /// <summary>Puts the player in the room. Under the lobby's lock.</summary>
    private void Enter(ServiceRoom room, RoomSession session)
    {
        lock (room.Gate)
        {
            session.PlayerID = room.NextPlayerID++;
            session.Room = room;
            room.Players.Add(session);
            if (room.Players.Count == 1) room.MasterClientID = session.PlayerID;
            foreach (var other in room.Players)
                if (other != session) other.Channel.PlayerEntered(session.PlayerID);
            session.Channel.JoinedRoom(room.StateFor(session));
            foreach (var call in room.Buffer)
                session.Channel.RemoteCall(call.SenderID, call.ViewID, call.MethodName, call.Args);
        }
        _log.LogInformation("{Session} joined room {Room} as player {PlayerID}", session.ID, room.Name, session.PlayerID);
    }

    /// <summary>Takes the player out of its room, if any, and tells the others. Under the lobby's lock.</summary>
    private void RemoveFromRoom(RoomSession session)
    {
        if (session.Room is not { } room) return;
        int left = session.PlayerID;
        bool empty;
        lock (room.Gate)
        {
            room.Players.Remove(session);
            session.Room = null;
            session.PlayerID = 0;
            var before = room.Buffer.Count;
            room.Buffer.RemoveAll(c => c.SenderID == left);
            if (room.Buffer.Count != before) room.BufferBytes = room.Buffer.Sum(static c => c.Bytes);
            foreach (var other in room.Players) other.Channel.PlayerLeft(left);
            if (room.MasterClientID == left && room.Players.Count > 0)
            {
                room.MasterClientID = room.Players.Min(static p => p.PlayerID);
                foreach (var other in room.Players) other.Channel.MasterClientChanged(room.MasterClientID);
            }
            empty = room.Players.Count == 0;
        }
        _log.LogInformation("Player {PlayerID} left room {Room}", left, room.Name);
        if (!empty) return;
        room.Lobby.Rooms.Remove(room);
        room.Lobby.RoomsByName.Remove(room.Name);
        Interlocked.Decrement(ref _rooms);
        _log.LogInformation("Room {Room} closed: empty", room.Name);
    }

    private Lobby? LobbyOutsideRoom(RoomSession session, string what)
    {
        if (session.Lobby is not { } lobby)
        {
            Refuse(session, $"cannot {what} before the hello");
            return null;
        }
        if (session.Room is not null)
        {
            Refuse(session, $"cannot {what}: already in a room");
            return null;
        }
        return lobby;
    }

    private ServiceRoom? MemberRoom(RoomSession session)
    {
        if (session.Room is { } room) return room;
        Refuse(session, "not in a room");
        return null;
    }

    /// <summary>Every request runs through here: a closed session is ignored, the rate cap is held, and nothing throws.</summary>
    private void Guard(RoomSession session, string what, Action request)
    {
        if (session.Closed != 0) return;
        if (!session.Allowance.TryTake())
        {
            Disconnect(session, "too many messages");
            return;
        }
        try
        {
            request();
        }
        catch (Exception e)
        {
            _log.LogError(e, "{Session}: failed to {What}", session.ID, what);
            Disconnect(session, "the service failed on a request");
        }
    }

    /// <summary>Tells the client its request was refused; one refusal too many ends the connection.</summary>
    private void Refuse(RoomSession session, string reason)
    {
        if (Interlocked.Increment(ref session.Refusals) > Limits.MaxRefusals)
        {
            Disconnect(session, "too many refused requests");
            return;
        }
        _log.LogDebug("{Session} refused: {Reason}", session.ID, reason);
        session.Channel.Refused(reason);
    }

    /// <summary>Tells the client why and ends its connection; the player leaves at once. Never under a lock.</summary>
    private void Disconnect(RoomSession session, string reason)
    {
        if (session.Closed == 0) _log.LogInformation("{Session} disconnected: {Reason}", session.ID, reason);
        Close(session);
        try { session.Channel.Close(reason); }
        catch (Exception e) { _log.LogError(e, "Closing the channel of {Session} failed", session.ID); }
    }
}
