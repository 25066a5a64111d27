using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using MiniGolf.Contract;

namespace MiniGolf.Server.Rooms;

/// <summary>
/// The room service without any transport, keeping everything in this process's memory: lobbies per
/// game version, rooms, players, the master client, remote-call relay and buffers, scene sync, and the
/// caps on every connection and every client address. A host (the SignalR hub, or a test) opens a
/// session per connection, reports every message the connection sends (<see cref="Heard"/>) and
/// passes on what the client asked for; everything the client may see goes out through its
/// <see cref="IClientChannel"/>.
/// <para>
/// Everything that comes in is treated as hostile: a request that does not fit is refused and the
/// client told why; a client over a cap is disconnected with the reason, logged once. No request can
/// throw out of here. Thread-safe: lobbies and rooms have their own locks, always taken lobby first;
/// nothing is logged while one is held.
/// </para>
/// </summary>
public sealed class RoomService : RoomStore, IRoomService, IDisposable
{
    private readonly ConcurrentDictionary<long, RoomSession> _sessions = new();
    private readonly Dictionary<string, Lobby> _lobbies = new(StringComparer.Ordinal);
    private readonly Lock _lobbyTable = new();
    private readonly Dictionary<string, AddressUse> _addresses = new(StringComparer.Ordinal);
    private readonly Lock _addressTable = new();
    private readonly ITimer _sweeper;
    private long _nextSessionID;
    private long _nextRoomNumber;
    private int _connections;
    private int _rooms;
    private long _callsRelayed;
    private long _lastTurnedAwayWarning;

    public RoomService(RoomServiceLimits? limits = null, ILogger<RoomService>? logger = null, TimeProvider? time = null)
        : base(limits ?? new RoomServiceLimits(), logger, time)
    {
        if (Limits.Problem() is { } problem) throw new ArgumentException(problem, nameof(limits));
        _sweeper = Time.CreateTimer(_ => Sweep(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    // ---- connections ----

    /// <summary>
    /// A new connection from <paramref name="addressKey"/> (see <see cref="AddressUse.KeyOf"/>); null,
    /// and the channel closed with the reason, when the service or that address is full, or the service
    /// is shutting down.
    /// </summary>
    public RoomSession? Open(IClientChannel channel, string addressKey = "unknown")
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentNullException.ThrowIfNull(addressKey);
        if (ShutdownReason is { } reason)
        {
            channel.Close(reason);
            return null;
        }
        if (Interlocked.Increment(ref _connections) > Limits.MaxConnections)
        {
            Interlocked.Decrement(ref _connections);
            WarnTurnedAway();
            channel.Close("the service is full");
            return null;
        }
        AddressUse? use;
        lock (_addressTable)
        {
            use = Use(addressKey);
            if (use.Connections >= Limits.MaxConnectionsPerAddress) use = null;
            else use.Connections++;
        }
        if (use is null)
        {
            Interlocked.Decrement(ref _connections);
            Log.LogDebug("Connection from {Address} turned away: it holds {Max} already", addressKey, Limits.MaxConnectionsPerAddress);
            channel.Close("too many connections from your address");
            return null;
        }
        var session = new RoomSession(Interlocked.Increment(ref _nextSessionID), channel,
            new TokenBucket(Limits.MessagesPerSecond, Limits.MessageBurst, Time), use, Time.GetTimestamp());
        _sessions[session.ID] = session;
        return session;
    }

    /// <summary>The connection has ended: the player leaves its room and lobby. Safe to call more than once.</summary>
    public void Close(RoomSession session) => End(session);

    public bool TellsFromOneThread => false;

    protected override IEnumerable<RoomSession> OpenSessions => _sessions.Values;

    protected override bool HasSaidHello(RoomSession session) => session.Lobby is not null;

    protected override bool End(RoomSession session)
    {
        if (Interlocked.Exchange(ref session.Closed, 1) != 0) return false;
        _sessions.TryRemove(session.ID, out _);
        Interlocked.Decrement(ref _connections);
        try
        {
            if (session.Lobby is { } lobby)
            {
                Departure? departure;
                lock (lobby.Gate) departure = RemoveFromRoom(session);
                LogDeparture(departure);
                bool lobbyGone = false;
                lock (_lobbyTable)
                {
                    if (--lobby.Members == 0 && _lobbies.GetValueOrDefault(lobby.GameVersion) == lobby)
                    {
                        _lobbies.Remove(lobby.GameVersion);
                        lobbyGone = true;
                    }
                }
                if (lobbyGone) Release(lobby.OpenedFrom, lobbies: 1);
            }
        }
        catch (Exception e)
        {
            Log.LogError(e, "Closing {Session} failed", session.ID);
        }
        Release(session.Address, connections: 1);
        return true;
    }

    public void Dispose() => _sweeper.Dispose();

    /// <summary>Once a second: drops connections that never said hello in time, or have gone silent.</summary>
    private void Sweep()
    {
        try
        {
            DropIdle();
        }
        catch (Exception e)
        {
            Log.LogError(e, "Sweeping idle connections failed");
        }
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
            Disconnect(session, "game version not accepted");
            return;
        }
        Lobby? lobby;
        string? refusal = null;
        lock (_lobbyTable)
        {
            if (!_lobbies.TryGetValue(gameVersion!, out lobby))
            {
                if (_lobbies.Count >= Limits.MaxLobbies) refusal = "too many game versions at once";
                else if (!TryTakeLobby(session.Address)) refusal = "too many game versions from your address";
                else _lobbies[gameVersion!] = lobby = new Lobby(gameVersion!, session.Address);
            }
            if (lobby is not null)
            {
                lobby.Members++;
                session.Lobby = lobby;
            }
        }
        if (lobby is null)
        {
            Disconnect(session, refusal!);
            return;
        }
        Log.LogDebug("{Session} joined the lobby of game version {GameVersion}", session.ID, lobby.GameVersion);
        session.Channel.Welcome();
    });

    // ---- rooms ----

    /// <summary>Joins the oldest open, visible room with a free seat; the client gets the room, or a failed random join.</summary>
    public void JoinRandomRoom(RoomSession session) => Guard(session, "join a random room", () =>
    {
        if (LobbyOutsideRoom(session, "join a room") is not { } lobby) return;
        string? joined = null;
        lock (lobby.Gate)
        {
            if (session.Room is not null || session.Closed != 0) return;
            var room = lobby.Rooms.Find(static r => r.TakesRandomJoin);
            if (room is null) session.Channel.RandomJoinFailed();
            else joined = Enter(room, session);
        }
        if (joined is not null) LogJoin(session, joined);
    });

    /// <summary>Makes a room (named by the service when <paramref name="name"/> is null or empty) and joins it.</summary>
    public void CreateRoom(RoomSession session, string? name, int maxPlayers, bool isOpen, bool isVisible) => Guard(session, "create a room", () =>
    {
        if (LobbyOutsideRoom(session, "create a room") is not { } lobby) return;
        if (RoomRequestProblem(maxPlayers, name) is { } problem)
        {
            session.Channel.CreateRoomFailed();
            Refuse(session, problem);
            return;
        }
        Making making;
        lock (lobby.Gate)
        {
            if (session.Room is not null || session.Closed != 0) return;
            making = MakeAndEnter(lobby, session, string.IsNullOrEmpty(name) ? null : name, maxPlayers, isOpen, isVisible);
        }
        Made(session, making, maxPlayers, lobby);
    });

    /// <summary>
    /// Matchmaking in one step: joins the oldest open, visible room for <paramref name="maxPlayers"/>
    /// with a free seat, or, when there is none, makes one (named by the service) and joins it. Done
    /// under the lobby's lock, so players who ask at the same moment meet instead of each making a room.
    /// The client gets the room, or a failed creation when no room could be made.
    /// </summary>
    public void JoinOrCreateRoom(RoomSession session, int maxPlayers, bool isOpen, bool isVisible) => Guard(session, "join or create a room", () =>
    {
        if (LobbyOutsideRoom(session, "join a room") is not { } lobby) return;
        if (RoomRequestProblem(maxPlayers, null) is { } problem)
        {
            session.Channel.CreateRoomFailed();
            Refuse(session, problem);
            return;
        }
        string? joined = null;
        Making? making = null;
        lock (lobby.Gate)
        {
            if (session.Room is not null || session.Closed != 0) return;
            var room = lobby.Rooms.Find(r => r.TakesRandomJoin && r.MaxPlayers == maxPlayers);
            if (room is not null) joined = Enter(room, session);
            else making = MakeAndEnter(lobby, session, null, maxPlayers, isOpen, isVisible);
        }
        if (joined is not null) LogJoin(session, joined);
        if (making is { } made) Made(session, made, maxPlayers, lobby);
    });

    /// <summary>What came of making a room: its name, or why not (told to the client, or the reason it goes).</summary>
    private readonly record struct Making(string? Name, string? Refusal = null, string? Disconnect = null);

    /// <summary>
    /// Makes a room in the lobby and puts the client in it. When it cannot be made (the name taken, a
    /// cap reached) the client is told its creation failed, and why once the locks are released; over
    /// the connection's own cap on rooms made, the client goes. Under the lobby's lock.
    /// </summary>
    private Making MakeAndEnter(Lobby lobby, RoomSession session, string? name, int maxPlayers, bool isOpen, bool isVisible)
    {
        if (++session.RoomsMade > Limits.MaxRoomsPerConnection) return new Making(null, Disconnect: "too many rooms made");
        var roomName = name ?? NextServiceName(lobby);
        string? refusal = null;
        if (lobby.RoomsByName.ContainsKey(roomName)) refusal = "a room of that name exists";
        else if (!TryTakeRoom(session.Address)) refusal = "too many rooms made from your address stand at once";
        else if (Interlocked.Increment(ref _rooms) > Limits.MaxRooms)
        {
            Interlocked.Decrement(ref _rooms);
            Release(session.Address, rooms: 1);
            refusal = "the service holds as many rooms as it can";
        }
        if (refusal is not null)
        {
            session.Channel.CreateRoomFailed();
            return new Making(null, Refusal: refusal);
        }
        var room = new ServiceRoom(lobby, roomName, maxPlayers, isOpen, isVisible, session.Address);
        lobby.Rooms.Add(room);
        lobby.RoomsByName[roomName] = room;
        Enter(room, session);
        return new Making(roomName);
    }

    /// <summary>Carries out what came of making a room, once the locks are released.</summary>
    private void Made(RoomSession session, Making making, int maxPlayers, Lobby lobby)
    {
        if (making.Disconnect is { } reason) Disconnect(session, reason);
        else if (making.Refusal is { } refusal) Refuse(session, refusal);
        else if (making.Name is { } room) LogMade(session, room, maxPlayers, lobby);
    }

    /// <summary>A name of the service's own scheme that no room of the lobby has. Under the lobby's lock.</summary>
    private string NextServiceName(Lobby lobby)
    {
        while (true)
        {
            var name = ServiceRoomNamePrefix + Interlocked.Increment(ref _nextRoomNumber).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!lobby.RoomsByName.ContainsKey(name)) return name;
        }
    }

    /// <summary>Leaves the current room, back to the lobby.</summary>
    public void LeaveRoom(RoomSession session) => Guard(session, "leave the room", () =>
    {
        if (session.Lobby is not { } lobby || session.Room is null)
        {
            Refuse(session, "not in a room");
            return;
        }
        Departure? departure;
        lock (lobby.Gate) departure = RemoveFromRoom(session);
        LogDeparture(departure);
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
                    if (other != session) other.Channel.RoomSceneChanged(sceneIndex);
            }
        }
        if (refusal is not null) Refuse(session, refusal);
    });

    // ---- remote calls ----

    /// <summary>
    /// Relays a remote call of the client to the players of its room, stamped with its player ID.
    /// The sender's own part has run on the sender already. Guarded like every request (see
    /// <see cref="Guard"/>), written out because it is the one made tens of thousands of times a second
    /// and a closure each time would cost as much as the relaying.
    /// </summary>
    public void RemoteCall(RoomSession session, int target, int viewID, string? methodName, int[]? args)
    {
        if (session.Closed != 0) return;
        Volatile.Write(ref session.LastHeard, Time.GetTimestamp());
        try
        {
            Relay(session, target, viewID, methodName, args);
        }
        catch (Exception e)
        {
            Log.LogError(e, "{Session}: failed to {What}", session.ID, "send a remote call");
            Disconnect(session, "the service failed on a request");
        }
    }

    private void Relay(RoomSession session, int target, int viewID, string? methodName, int[]? args)
    {
        if (!CallFits(target, viewID, methodName, args, out var problem))
        {
            Refuse(session, problem);
            return;
        }
        if (MemberRoom(session) is not { } room) return;

        string? refusal = null;
        lock (room.Gate)
        {
            if (session.Room != room) return;
            var sender = session.PlayerID;
            switch ((RpcTarget)target)
            {
                case RpcTarget.MasterClient:
                    if (room.MasterClientID != sender && room.Player(room.MasterClientID) is { } master)
                    {
                        master.Channel.RemoteCall(sender, viewID, methodName, args);
                        Interlocked.Increment(ref _callsRelayed);
                    }
                    break;
                case RpcTarget.AllBuffered:
                    var kept = new BufferedCall(sender, viewID, methodName, args);
                    if (room.Buffer.Count >= Limits.MaxBufferedCalls || room.BufferBytes + kept.Bytes > Limits.MaxBufferedBytes)
                    {
                        refusal = "the room's buffer of calls is full";
                        break;
                    }
                    room.Buffer.Add(kept);
                    room.BufferBytes += kept.Bytes;
                    RelayToOthers(room, session, viewID, methodName, args);
                    break;
                default:
                    RelayToOthers(room, session, viewID, methodName, args);
                    break;
            }
        }
        if (refusal is not null) Refuse(session, refusal);
    }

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
        return new RoomServiceStats(Volatile.Read(ref _connections), lobbies, Volatile.Read(ref _rooms), Interlocked.Read(ref _callsRelayed));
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

    /// <summary>Puts the player in the room; the room's name. Under the lobby's lock.</summary>
    private static string Enter(ServiceRoom room, RoomSession session)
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
        return room.Name;
    }

    /// <summary>Who left which room, and whether the room went with it; logged once the locks are released.</summary>
    private readonly record struct Departure(int PlayerID, string Room, bool RoomClosed);

    /// <summary>Takes the player out of its room, if any, and tells the others. Under the lobby's lock.</summary>
    private Departure? RemoveFromRoom(RoomSession session)
    {
        if (session.Room is not { } room) return null;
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
        if (empty)
        {
            room.Lobby.Rooms.Remove(room);
            room.Lobby.RoomsByName.Remove(room.Name);
            Interlocked.Decrement(ref _rooms);
            Release(room.MadeFrom, rooms: 1);
        }
        return new Departure(left, room.Name, empty);
    }

    private void LogJoin(RoomSession session, string room) =>
        Log.LogDebug("{Session} joined room {Room} as player {PlayerID}", session.ID, room, session.CurrentPlayerID);

    private void LogMade(RoomSession session, string room, int maxPlayers, Lobby lobby) =>
        Log.LogDebug("{Session} made room {Room} for {MaxPlayers} in lobby {GameVersion}", session.ID, room, maxPlayers, lobby.GameVersion);

    private void LogDeparture(Departure? departure)
    {
        if (departure is not { } d) return;
        Log.LogDebug("Player {PlayerID} left room {Room}", d.PlayerID, d.Room);
        if (d.RoomClosed) Log.LogDebug("Room {Room} closed: empty", d.Room);
    }

    // ---- addresses ----

    /// <summary>The use of <paramref name="key"/>, made when new. Under the address-table lock.</summary>
    private AddressUse Use(string key)
    {
        if (!_addresses.TryGetValue(key, out var use)) _addresses[key] = use = new AddressUse(key);
        return use;
    }

    /// <summary>Counts one more room made from the address, unless it has its most standing already.</summary>
    private bool TryTakeRoom(AddressUse use)
    {
        lock (_addressTable)
        {
            if (use.Rooms >= Limits.MaxRoomsPerAddress) return false;
            use.Rooms++;
            return true;
        }
    }

    /// <summary>Counts one more lobby opened from the address, unless it has its most standing already.</summary>
    private bool TryTakeLobby(AddressUse use)
    {
        lock (_addressTable)
        {
            if (use.Lobbies >= Limits.MaxLobbiesPerAddress) return false;
            use.Lobbies++;
            return true;
        }
    }

    private void Release(AddressUse use, int connections = 0, int rooms = 0, int lobbies = 0)
    {
        lock (_addressTable)
        {
            use.Connections -= connections;
            use.Rooms -= rooms;
            use.Lobbies -= lobbies;
            if (use.IsUnused && _addresses.GetValueOrDefault(use.Key) == use) _addresses.Remove(use.Key);
        }
    }

    /// <summary>How many addresses hold something right now.</summary>
    internal int AddressesInUse
    {
        get { lock (_addressTable) return _addresses.Count; }
    }

    // ---- refusing ----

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

    /// <summary>
    /// Every request runs through here: a closed session is ignored, and nothing throws. (The rate cap
    /// is held at the connection, through <see cref="Heard"/>, for every message whatever it is.)
    /// </summary>
    private void Guard(RoomSession session, string what, Action request)
    {
        if (session.Closed != 0) return;
        Volatile.Write(ref session.LastHeard, Time.GetTimestamp());
        try
        {
            request();
        }
        catch (Exception e)
        {
            Log.LogError(e, "{Session}: failed to {What}", session.ID, what);
            Disconnect(session, "the service failed on a request");
        }
    }

    private void WarnTurnedAway()
    {
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastTurnedAwayWarning);
        if (now - last < 10_000 || Interlocked.CompareExchange(ref _lastTurnedAwayWarning, now, last) != last) return;
        Log.LogWarning("Connections turned away: the service holds {Max}, its most", Limits.MaxConnections);
    }
}
