using System.Buffers;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using StackExchange.Redis;
using MiniGolf.Contract;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Redis;

/// <summary>
/// The room service as one node of several: lobbies, rooms, seats, the master client, the scene and
/// the buffered calls live in Redis, changed only by <see cref="RoomScripts"/>, so players on any node
/// meet. Each node keeps its own connections (caps on them, rate caps, hello and silence timeouts)
/// and splits its players into shards (a player's shard is fixed by its session). Each shard has a
/// Redis connection of its own, which carries its players' requests and calls in the order they were
/// sent, and a channel of its own for their events, read on its own: one player's events come in the
/// order Redis ran the scripts, and a busy node's shards are written, read and told side by side.
/// <para>
/// From those events each node knows its players' rooms (<see cref="RoomView"/>), and relays a plain
/// call itself: one PUBLISH to each shard of the players it goes to, on the connection that carries the
/// sender's requests (its shard's), so Redis runs it after them; the receiving node delivers it only to a player
/// still in that room, from a player it seats there. Buffered calls, and calls sent while the sender's
/// own join or leave is still on its way, run the store's script.
/// </para>
/// <para>
/// A node proves it is alive with a presence key that expires after <see cref="PresenceLifetime"/>
/// and is renewed every <see cref="Beat"/>. Every node looks every beat for nodes whose presence has
/// lapsed and sweeps their players out of their rooms (the others told, the master handed over), so a
/// dead node's rooms are clean within <see cref="PresenceLifetime"/> plus one beat. A node that loses
/// Redis, or finds its own presence lapsed, ends every connection it holds: its players get the
/// lost-connection flow instead of a game that no longer answers. A Redis that is only slow ends
/// nothing while the presence stands; a request it leaves unanswered ends only its own player.
/// </para>
/// </summary>
public sealed class RedisRoomService : RoomStore, IRoomService, IAsyncDisposable
{
    public static readonly TimeSpan PresenceLifetime = TimeSpan.FromSeconds(6);
    public static readonly TimeSpan Beat = TimeSpan.FromSeconds(1);

    /// <summary>The room store's scripts, run by their hashes.</summary>
    private static class Scripts
    {
        public static readonly StoredScript Join = new(RoomScripts.Join);
        public static readonly StoredScript Leave = new(RoomScripts.Leave);
        public static readonly StoredScript Call = new(RoomScripts.Call);
        public static readonly StoredScript SetOpen = new(RoomScripts.SetOpen);
        public static readonly StoredScript SetScene = new(RoomScripts.SetScene);
        public static readonly StoredScript Sweep = new(RoomScripts.Sweep);
        public static readonly StoredScript ListRooms = new(RoomScripts.ListRooms);

        public static void Load(IDatabase db)
        {
            foreach (var script in new[] { Join, Leave, Call, SetOpen, SetScene, Sweep, ListRooms }) script.Load(db);
        }
    }

    private readonly ConnectionMultiplexer[] _shards;
    private readonly ConcurrentDictionary<long, RedisSession> _sessions = new();
    private readonly Dictionary<string, int> _lobbies = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _addresses = new(StringComparer.Ordinal);
    private readonly Lock _tables = new();
    private readonly ConnectionMultiplexer _presence;
    private readonly IDatabase _pdb;
    private readonly Thread _beat;
    private readonly AutoResetEvent _beatNow = new(false);
    private readonly CancellationTokenSource _stopBeating = new();
    private ChannelMessageQueue[] _events = [];
    private long _nextSessionID;
    private int _connections;
    private long _callsRelayed;
    private long _rooms;
    private int _disposed;
    private volatile bool _ghosts;
    private volatile bool _storeLost;
    private long _presenceRenewed;

    private RedisRoomService(ConnectionMultiplexer[] shards, ConnectionMultiplexer presence, RoomServiceLimits limits, ILogger? log, TimeProvider? time)
        : base(limits, log, time)
    {
        _shards = shards;
        _presence = presence;
        _pdb = presence.GetDatabase();
        NodeID = Guid.NewGuid().ToString("N")[..12];
        // The beat has a thread and a Redis connection of its own: a node busy relaying, its thread pool
        // and its connection to Redis full of calls, must still renew its presence in time.
        _beat = new Thread(BeatLoop) { IsBackground = true, Name = "room store beat" };
        _presenceRenewed = Time.GetTimestamp();
    }

    /// <summary>This node's name in the room store, new each start.</summary>
    public string NodeID { get; }

    /// <summary>How many shards this node's players are split into, each with its own Redis connection and event channel: one for each processor, up to <see cref="MostShards"/>.</summary>
    public int Shards => _shards.Length;

    public const int MostShards = 8;

    /// <summary>Connects to Redis at <paramref name="endpoint"/> ("HOST:PORT"), and announces the node. Throws when Redis cannot be reached.</summary>
    public static async Task<RedisRoomService> StartAsync(string endpoint, RoomServiceLimits limits, ILogger? log = null, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(limits);
        if (limits.Problem() is { } problem) throw new ArgumentException(problem, nameof(limits));
        var config = ConfigurationOptions.Parse(endpoint);
        config.AbortOnConnectFail = true;
        config.ConnectTimeout = 5000;
        config.ClientName = "minigolf-rooms";
        // The shards' sockets are read and written on the thread pool, whose threads are awake anyway
        // with the players' own messages: the Redis client's own ten threads had to be woken for each
        // message to Redis and each event from it, which took a tenth of a millisecond of processor
        // time a call and most of the round trip at ordinary rates. The beat keeps a thread of its own.
        config.SocketManager = SocketManager.ThreadPool;
        var beatConfig = config.Clone();
        beatConfig.ClientName = "minigolf-rooms-beat";
        beatConfig.SocketManager = new SocketManager("room store beat", 1);
        var connecting = Enumerable.Range(0, Math.Clamp(Environment.ProcessorCount, 1, MostShards))
            .Select(_ => ConnectionMultiplexer.ConnectAsync(config)).Append(ConnectionMultiplexer.ConnectAsync(beatConfig)).ToArray();
        ConnectionMultiplexer[] connected;
        try
        {
            connected = await Task.WhenAll(connecting).ConfigureAwait(false);
        }
        catch (RedisConnectionException e)
        {
            foreach (var made in connecting.Where(c => c.IsCompletedSuccessfully)) made.Result.Dispose();
            throw new InvalidOperationException($"Redis at {endpoint} cannot be reached: {e.Message}", e);
        }
        var shards = connected[..^1];
        var presence = connected[^1];
        // Once running, a lost Redis is come back from, not given up on.
        var service = new RedisRoomService(shards, presence, limits, log, time);
        await service.AnnounceAsync().ConfigureAwait(false);
        return service;
    }

    private async Task AnnounceAsync()
    {
        _events = await Task.WhenAll(_shards.Select((redis, shard) =>
            redis.GetSubscriber().SubscribeAsync(RedisChannel.Literal($"mg:ev:{NodeID}/{shard}")))).ConfigureAwait(false);
        foreach (var shard in _events) shard.OnMessage(Heard);
        Register();
        foreach (var redis in _shards)
        {
            // Lost requests or lost events alike leave the players here out of step with their rooms.
            redis.ConnectionFailed += (_, e) =>
            {
                if (e.ConnectionType is not (ConnectionType.Interactive or ConnectionType.Subscription)) return;
                _storeLost = true;
                DropEveryone("the service lost its room store", e.Exception?.Message ?? e.FailureType.ToString());
            };
            redis.ConnectionRestored += (_, e) =>
            {
                if (e.ConnectionType == ConnectionType.Interactive) _storeLost = false;
                _beatNow.Set();
            };
        }
        _beat.Start();
        Log.LogInformation("Room store: Redis {Endpoint}, this node {Node}, {Shards} shards", string.Join(",", _shards[0].GetEndPoints().Select(p => p.ToString())), NodeID, Shards);
    }

    // ---- connections ----

    public RoomSession? Open(IClientChannel channel, string addressKey)
    {
        ArgumentNullException.ThrowIfNull(channel);
        ArgumentNullException.ThrowIfNull(addressKey);
        var turnedAway = ShutdownReason ?? (_storeLost ? "the service lost its room store" : null);
        if (turnedAway is not null)
        {
            channel.Close(turnedAway);
            return null;
        }
        if (Interlocked.Increment(ref _connections) > Limits.MaxConnections)
        {
            Interlocked.Decrement(ref _connections);
            channel.Close("the service is full");
            return null;
        }
        bool admitted;
        lock (_tables)
        {
            var held = _addresses.GetValueOrDefault(addressKey);
            admitted = held < Limits.MaxConnectionsPerAddress;
            if (admitted) _addresses[addressKey] = held + 1;
        }
        if (!admitted)
        {
            Interlocked.Decrement(ref _connections);
            channel.Close("too many connections from your address");
            return null;
        }
        var id = Interlocked.Increment(ref _nextSessionID);
        var session = new RoomSession(id, channel, new TokenBucket(Limits.MessagesPerSecond, Limits.MessageBurst, Time),
            new AddressUse(addressKey), Time.GetTimestamp());
        var shard = (int)(id % Shards);
        _sessions[id] = new RedisSession(session, string.Create(CultureInfo.InvariantCulture, $"{NodeID}/{shard}/{id}"), _shards[shard].GetDatabase());
        return session;
    }

    public void Close(RoomSession session) => End(session);

    // Each shard's reader tells its own players, so no one thread tells everyone.
    public bool TellsFromOneThread => false;

    protected override IEnumerable<RoomSession> OpenSessions => _sessions.Values.Select(static p => p.Session);

    protected override bool HasSaidHello(RoomSession session) =>
        _sessions.TryGetValue(session.ID, out var player) && player.GameVersion is not null;

    protected override bool End(RoomSession session) => _sessions.TryGetValue(session.ID, out var player) && End(player);

    /// <summary>Ends the connection's part here and queues its leaving; false when it had ended already.</summary>
    private bool End(RedisSession player)
    {
        var session = player.Session;
        if (Interlocked.Exchange(ref player.Ended, 1) != 0) return false;
        Interlocked.Exchange(ref session.Closed, 1);
        Interlocked.Decrement(ref _connections);
        lock (_tables)
        {
            var key = session.AddressKey;
            if (_addresses.GetValueOrDefault(key) <= 1) _addresses.Remove(key);
            else _addresses[key]--;
            if (player.GameVersion is { } version)
            {
                if (_lobbies.GetValueOrDefault(version) <= 1) _lobbies.Remove(version);
                else _lobbies[version]--;
            }
        }
        // Sent after every request of the connection, so Redis runs it after them.
        player.Leaving = LeaveAtTheEndAsync(player);
        return true;
    }

    private async Task LeaveAtTheEndAsync(RedisSession player)
    {
        try
        {
            if (player.GameVersion is not null) await LeaveAsync(player).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            // Redis forgets nothing by itself: the next beat that reaches it takes the seat back.
            _ghosts = true;
            Log.Log(_storeLost ? LogLevel.Debug : LogLevel.Warning, "{Session} could not leave its room: {Reason}", player.Session.ID, e.Message);
        }
        finally
        {
            _sessions.TryRemove(player.Session.ID, out _);
        }
    }

    // ---- lobby ----

    public void Hello(RoomSession session, string? gameVersion) => Request(session, "hello", player =>
    {
        if (player.GameVersion is not null)
        {
            Refuse(session, "already in a lobby");
            return Task.CompletedTask;
        }
        if (!IsAcceptableVersion(gameVersion))
        {
            Disconnect(session, "game version not accepted");
            return Task.CompletedTask;
        }
        bool admitted;
        lock (_tables)
        {
            var members = _lobbies.GetValueOrDefault(gameVersion);
            admitted = members > 0 || _lobbies.Count < Limits.MaxLobbies;
            if (admitted && player.Ended == 0)
            {
                _lobbies[gameVersion] = members + 1;
                player.GameVersion = gameVersion;
            }
        }
        if (!admitted) Disconnect(session, "too many game versions at once");
        else session.Channel.Welcome();
        return Task.CompletedTask;
    });

    // ---- rooms ----

    public void JoinRandomRoom(RoomSession session) => Request(session, "join a random room", player =>
        InLobby(player, "join a room") ? JoinAsync(player, "random", 0, true, true, "") : Task.CompletedTask);

    public void CreateRoom(RoomSession session, string? name, int maxPlayers, bool isOpen, bool isVisible) => Request(session, "create a room", player =>
    {
        if (!InLobby(player, "create a room")) return Task.CompletedTask;
        if (RoomRequestProblem(maxPlayers, name) is { } problem)
        {
            session.Channel.CreateRoomFailed();
            Refuse(session, problem);
            return Task.CompletedTask;
        }
        return JoinAsync(player, "create", maxPlayers, isOpen, isVisible, name ?? "");
    });

    public void JoinOrCreateRoom(RoomSession session, int maxPlayers, bool isOpen, bool isVisible) => Request(session, "join or create a room", player =>
    {
        if (!InLobby(player, "join a room")) return Task.CompletedTask;
        if (RoomRequestProblem(maxPlayers, null) is { } problem)
        {
            session.Channel.CreateRoomFailed();
            Refuse(session, problem);
            return Task.CompletedTask;
        }
        return JoinAsync(player, "joinorcreate", maxPlayers, isOpen, isVisible, "");
    });

    private async Task JoinAsync(RedisSession player, string mode, int maxPlayers, bool isOpen, bool isVisible, string name)
    {
        var session = player.Session;
        Interlocked.Increment(ref player.Unsettled);
        var result = (RedisResult[])(await Scripts.Join.RunAsync(player.Requests,
        [
            mode, player.GameVersion, player.Member, maxPlayers, isOpen ? 1 : 0, isVisible ? 1 : 0, name,
            session.AddressKey, Limits.MaxRooms, Limits.MaxRoomsPerAddress, session.RoomsMade < Limits.MaxRoomsPerConnection ? 1 : 0,
        ]).ConfigureAwait(false))!;
        var outcome = (string?)result[0];
        var room = (string?)result[1];
        if (outcome is "made" or "taken" or "addressfull" or "full") session.RoomsMade++;
        switch (outcome)
        {
            case "joined":
                Log.LogDebug("{Session} joined room {Room}", session.ID, room);
                break;
            case "made":
                Log.LogDebug("{Session} made room {Room} for {MaxPlayers} in lobby {GameVersion}", session.ID, room, maxPlayers, player.GameVersion);
                break;
            case "norandom":
                session.Channel.RandomJoinFailed();
                break;
            case "inroom":
                Refuse(session, "cannot join a room: already in a room");
                break;
            case "toomany":
                session.Channel.CreateRoomFailed();
                Disconnect(session, "too many rooms made");
                break;
            case "lapsed":
                Disconnect(session, "the service lost its room store");
                _beatNow.Set(); // drops whoever else is here and makes the node present again
                break;
            default:
                session.Channel.CreateRoomFailed();
                Refuse(session, outcome switch
                {
                    "taken" => "a room of that name exists",
                    "addressfull" => "too many rooms made from your address stand at once",
                    _ => "the service holds as many rooms as it can",
                });
                break;
        }
    }

    public void LeaveRoom(RoomSession session) => Request(session, "leave the room", async player =>
    {
        if (player.GameVersion is null || await LeaveAsync(player).ConfigureAwait(false) == 0) Refuse(session, "not in a room");
    });

    private async Task<long> LeaveAsync(RedisSession player)
    {
        Interlocked.Increment(ref player.Unsettled);
        var left = (long)(await Scripts.Leave.RunAsync(player.Requests, [player.Member]).ConfigureAwait(false));
        if (left != 0) player.Session.PlayerID = 0;
        return left;
    }

    public void SetRoomOpen(RoomSession session, bool open) => Request(session, "open or close the room", async player =>
    {
        var outcome = (string?)await Scripts.SetOpen.RunAsync(player.Requests, [player.Member, open ? 1 : 0]).ConfigureAwait(false);
        if (outcome == "notinroom") Refuse(session, "not in a room");
    });

    public void SetRoomScene(RoomSession session, int sceneIndex) => Request(session, "set the room's scene", async player =>
    {
        if (sceneIndex < 0 || sceneIndex > Limits.MaxSceneIndex)
        {
            Refuse(session, $"scene indices go from 0 to {Limits.MaxSceneIndex}");
            return;
        }
        var outcome = (string?)await Scripts.SetScene.RunAsync(player.Requests, [player.Member, sceneIndex]).ConfigureAwait(false);
        if (outcome == "notinroom") Refuse(session, "not in a room");
        else if (outcome == "notmaster") Refuse(session, "only the master client loads scenes for the room");
    });

    // ---- remote calls ----

    // Sent tens of times a second by every player: its arguments go to Request as state, so no delegate is made for each call.
    public void RemoteCall(RoomSession session, int target, int viewID, string? methodName, int[]? args) =>
        Request(session, "send a remote call", (Service: this, target, viewID, methodName, args),
            static (player, c) => c.Service.Call(player, c.target, c.viewID, c.methodName, c.args));

    private Task Call(RedisSession player, int target, int viewID, string? methodName, int[]? args)
    {
        var session = player.Session;
        if (!CallFits(target, viewID, methodName, args, out var problem))
        {
            Refuse(session, problem);
            return Task.CompletedTask;
        }
        if ((RpcTarget)target == RpcTarget.AllBuffered || Volatile.Read(ref player.Unsettled) != 0) return CallThroughStoreAsync(player, target, viewID, methodName, args);
        if (player.View is not { } room) Refuse(session, "not in a room");
        else Interlocked.Add(ref _callsRelayed, Relay(player.Requests, room, (RpcTarget)target, viewID, methodName, args));
        return Task.CompletedTask;
    }

    /// <summary>
    /// Relays a plain call by what this node knows of the room: stamped with the sender's ID, one PUBLISH
    /// to each shard that seats a player it goes to. It leaves on the same connection as the player's
    /// requests, so Redis runs it after them; the nodes it reaches check it against the room they know
    /// (<see cref="Relayed"/>). How many players it went to.
    /// </summary>
    private static int Relay(IDatabase requests, RoomView room, RpcTarget target, int viewID, string methodName, int[] args)
    {
        var seats = room.Seats;
        Span<byte> tailBuffer = stackalloc byte[RelayLines.MostTail];
        scoped ReadOnlySpan<byte> tail = default;
        var sessions = ArrayPool<byte[]>.Shared.Rent(seats.Length);
        Span<bool> told = seats.Length <= 64 ? stackalloc bool[seats.Length] : new bool[seats.Length];
        var reached = 0;
        for (int i = 0; i < seats.Length; i++)
        {
            if (told[i] || !Reaches(seats[i])) continue;
            if (tail.IsEmpty) tail = RelayLines.Tail(tailBuffer, room.Room, room.Self, viewID, methodName, args);
            // One message for every player it goes to on this seat's shard.
            var lines = 0;
            for (int j = i; j < seats.Length; j++)
            {
                if (told[j] || !Reaches(seats[j]) || seats[j].Shard != seats[i].Shard) continue;
                told[j] = true;
                sessions[lines++] = seats[j].Session;
            }
            requests.Publish(seats[i].Shard, RelayLines.Message(tail, sessions.AsSpan(0, lines)), CommandFlags.FireAndForget);
            reached += lines;
        }
        ArrayPool<byte[]>.Shared.Return(sessions, clearArray: true);
        return reached;

        bool Reaches(RoomSeat seat) => seat.PlayerID != room.Self && (target != RpcTarget.MasterClient || seat.PlayerID == room.Master);
    }

    /// <summary>A call run by the store's script: a buffered one, or one sent while the sender's own joining or leaving is still on its way.</summary>
    private async Task CallThroughStoreAsync(RedisSession player, int target, int viewID, string methodName, int[] args)
    {
        var session = player.Session;
        var bytes = 16 + 2 * methodName.Length + 4 * args.Length;
        var result = (RedisResult[])(await Scripts.Call.RunAsync(player.Requests,
        [
            player.Member, target, viewID, methodName, string.Join(',', args), bytes, Limits.MaxBufferedCalls, Limits.MaxBufferedBytes,
        ]).ConfigureAwait(false))!;
        switch ((string?)result[0])
        {
            case "notinroom": Refuse(session, "not in a room"); break;
            case "bufferfull": Refuse(session, "the room's buffer of calls is full"); break;
            default: Interlocked.Add(ref _callsRelayed, (long)result[1]); break;
        }
    }

    // ---- events from the room store ----

    /// <summary>
    /// One message of a shard's channel: the events of one script, or the calls of one relay, for the
    /// players of that shard, in order. Relayed calls, nearly all of what arrives, are read from the
    /// message's bytes; the store's own events, rare beside them, as text.
    /// </summary>
    private void Heard(ChannelMessage message)
    {
        try
        {
            var rest = ((ReadOnlyMemory<byte>)message.Message).Span;
            while (!rest.IsEmpty)
            {
                var end = rest.IndexOf((byte)'\n');
                var line = end < 0 ? rest : rest[..end];
                rest = end < 0 ? default : rest[(end + 1)..];
                if (RelayLines.TryRead(line, out var id, out var room, out var sender, out var viewID, out var methodName, out var args))
                    Relayed(id, room, sender, viewID, methodName, args);
                else
                    Deliver(Encoding.UTF8.GetString(line).Split('\t'));
            }
        }
        catch (Exception e)
        {
            Log.LogError(e, "An event of the room store could not be read");
        }
    }

    /// <summary>A call relayed by the sender's node from what it knew: the player must still sit in that room, and the sender with it.</summary>
    private void Relayed(long id, long room, int sender, int viewID, string methodName, int[] args)
    {
        if (!_sessions.TryGetValue(id, out var player) || player.Ended != 0) return;
        if (player.View is { } view && view.Room == room && view.Holds(sender))
            player.Session.Channel.RemoteCall(sender, viewID, methodName, args);
    }

    private void Deliver(string[] f)
    {
        if (f.Length < 2 || !long.TryParse(f[0], CultureInfo.InvariantCulture, out var id) || !_sessions.TryGetValue(id, out var player)) return;
        if (player.Ended != 0) return;
        var channel = player.Session.Channel;
        switch (f[1])
        {
            case "joined" when f.Length >= 12:
                var ids = f[6].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Number).ToArray();
                var local = Number(f[8]);
                var master = Number(f[7]);
                player.View = new RoomView(long.Parse(f[10], CultureInfo.InvariantCulture), local, master,
                    [.. f[11].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(s => Seat(s.Split('=', 2)))]);
                player.Session.PlayerID = local;
                channel.JoinedRoom(new RoomState(f[2], Number(f[3]), f[4] == "1", f[5] == "1", ids, master, local, Number(f[9])));
                break;
            case "entered" when f.Length >= 4:
                if (player.View is { } entered) player.View = entered.With(Seat(f[2..4]));
                channel.PlayerEntered(Number(f[2]));
                break;
            case "left":
                if (player.View is { } left) player.View = left.Without(Number(f[2]));
                channel.PlayerLeft(Number(f[2]));
                break;
            case "master":
                if (player.View is { } handed) player.View = handed with { Master = Number(f[2]) };
                channel.MasterClientChanged(Number(f[2]));
                break;
            case "gone": player.View = null; break;
            case "done": Interlocked.Decrement(ref player.Unsettled); break;
            case "scene": channel.RoomSceneChanged(Number(f[2])); break;
            case "call" when f.Length >= 6:
                channel.RemoteCall(Number(f[2]), Number(f[3]), f[4], Arguments(f[5]));
                break;
        }
    }

    private static int[] Arguments(string text) => text.Length == 0 ? [] : text.Split(',').Select(Number).ToArray();

    /// <summary>A seat from its player ID and its member name ("NODE/SHARD/SESSION").</summary>
    private static RoomSeat Seat(string[] idAndMember)
    {
        var member = idAndMember[1];
        var cut = member.LastIndexOf('/');
        return new RoomSeat(Number(idAndMember[0]), RedisChannel.Literal("mg:ev:" + member[..cut]), Encoding.ASCII.GetBytes(member[(cut + 1)..]));
    }

    private static int Number(string text) => int.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    // ---- presence ----

    private void BeatLoop()
    {
        var stop = _stopBeating.Token;
        while (!stop.IsCancellationRequested)
        {
            BeatOnce();
            WaitHandle.WaitAny([_beatNow, stop.WaitHandle], Beat);
        }
    }

    /// <summary>Every beat: renews this node's presence, sweeps lapsed nodes, and drops idle connections.</summary>
    private void BeatOnce()
    {
        try
        {
            DropIdle();
            if (ShutdownReason is null && !_pdb.StringSet("mg:node:" + NodeID, "1", PresenceLifetime, When.Exists))
            {
                // Redis forgot this node (it restarted, or the node was cut off longer than its presence
                // lasts and the others swept its players away): what the players here believe is gone.
                DropEveryone("the service lost its room store", "this node's presence had lapsed");
                Register();
            }
            _presenceRenewed = Time.GetTimestamp();
            // Redis answers the beat: new players are welcome again, whatever order the connection's events came in.
            _storeLost = false;
            if (_ghosts) LeaveGhosts();
            foreach (var node in _pdb.SetMembers("mg:nodes"))
            {
                if (node == NodeID || _pdb.KeyExists("mg:node:" + node)) continue;
                var swept = (long)Scripts.Sweep.Run(_pdb, [node]);
                if (swept >= 0) Log.LogWarning("Node {Node} has gone: {Count} of its players taken out of their rooms", (string?)node, swept);
            }
            _rooms = (long?)_pdb.StringGet("mg:rooms") ?? 0;
        }
        catch (TimeoutException e) when (Time.GetElapsedTime(_presenceRenewed) < PresenceLifetime)
        {
            // Slow, not gone: the presence still stands, and the players here are still seated.
            Log.LogWarning("The room store is slow to answer: {Reason}", e.Message);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Log.LogWarning("The room store did not answer: {Reason}", e.Message);
            DropEveryone("the service lost its room store", e.Message);
        }
        catch (Exception e)
        {
            Log.LogError(e, "The node's beat failed");
        }
    }

    /// <summary>Takes out of their rooms the players of this node whose connections have ended but whose leaving did not reach Redis.</summary>
    private void LeaveGhosts()
    {
        var prefix = NodeID + "/";
        foreach (var member in _pdb.SetMembers("mg:nm:" + NodeID))
        {
            var name = (string?)member ?? "";
            if (!name.StartsWith(prefix, StringComparison.Ordinal) || !long.TryParse(name.AsSpan(name.LastIndexOf('/') + 1), CultureInfo.InvariantCulture, out var id)) continue;
            if (_sessions.TryGetValue(id, out var player) && player.Ended == 0) continue;
            Scripts.Leave.Run(_pdb, [name]);
            Log.LogInformation("Player {Member} taken out of its room: its connection had ended while Redis was out of reach", name);
        }
        _ghosts = false;
    }

    /// <summary>Makes this node present, and Redis ready to run the scripts by their hashes.</summary>
    private void Register()
    {
        Scripts.Load(_pdb);
        _pdb.StringSet("mg:node:" + NodeID, "1", PresenceLifetime);
        _pdb.SetAdd("mg:nodes", NodeID);
    }

    private void DropEveryone(string reason, string cause)
    {
        var count = 0;
        foreach (var player in _sessions.Values)
            if (player.Ended == 0) { Disconnect(player.Session, reason); count++; }
        if (count > 0) Log.LogWarning("All {Count} connections ended: {Cause}", count, cause);
    }

    // ---- looking in ----

    public RoomServiceStats Stats()
    {
        int lobbies;
        lock (_tables) lobbies = _lobbies.Count;
        return new RoomServiceStats(Volatile.Read(ref _connections), lobbies, (int)Interlocked.Read(ref _rooms), Interlocked.Read(ref _callsRelayed));
    }

    /// <summary>The rooms of the lobby of <paramref name="gameVersion"/> across every node, oldest first.</summary>
    public async Task<IReadOnlyList<RoomInfo>> RoomsAsync(string gameVersion)
    {
        var flat = (RedisResult[])(await Scripts.ListRooms.RunAsync(_shards[0].GetDatabase(), [gameVersion]).ConfigureAwait(false))!;
        var rooms = new List<RoomInfo>();
        for (int i = 0; i + 8 <= flat.Length; i += 8)
        {
            var ids = ((string?)flat[i + 7] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Number).ToArray();
            rooms.Add(new RoomInfo((string)flat[i]!, Number((string)flat[i + 1]!), (string?)flat[i + 2] == "1", (string?)flat[i + 3] == "1",
                ids, Number((string)flat[i + 4]!), Number((string)flat[i + 5]!), Number((string)flat[i + 6]!)));
        }
        return rooms;
    }

    // ---- requests ----

    /// <summary>
    /// Every request runs through here: a closed session is ignored, and nothing throws. The request's
    /// script is sent at once, on the hub's turn for the connection, so Redis runs a connection's
    /// requests in the order it sent them without one waiting for the answer to the one before.
    /// </summary>
    private void Request(RoomSession session, string what, Func<RedisSession, Task> request) =>
        Request(session, what, request, static (player, run) => run(player));

    /// <summary>The same, with what the request needs passed as <paramref name="state"/> (a static lambda then makes nothing per call).</summary>
    private void Request<TState>(RoomSession session, string what, TState state, Func<RedisSession, TState, Task> request)
    {
        if (Admitted(session) is not { } player) return;
        try
        {
            Watch(session, what, request(player, state));
        }
        catch (Exception e)
        {
            Failed(session, what, e);
        }
    }

    /// <summary>The connection's player when the request is to be run (its connection still open), heard from now.</summary>
    private RedisSession? Admitted(RoomSession session)
    {
        if (session.Closed != 0 || !_sessions.TryGetValue(session.ID, out var player) || player.Ended != 0) return null;
        Volatile.Write(ref session.LastHeard, Time.GetTimestamp());
        return player;
    }

    /// <summary>A request that has not finished yet is seen to the end: if it fails, so does its player.</summary>
    private void Watch(RoomSession session, string what, Task task)
    {
        if (!task.IsCompletedSuccessfully)
            task.ContinueWith(t => Failed(session, what, t.Exception!.GetBaseException()), CancellationToken.None,
                TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private void Failed(RoomSession session, string what, Exception e)
    {
        if (e is TimeoutException)
        {
            // Redis is there but slow: this request's outcome is unknown, so this player goes; the others stay.
            Log.LogWarning("{Session}: failed to {What}: the room store did not answer in time: {Reason}", session.ID, what, e.Message);
            Disconnect(session, "the service is too busy to answer");
        }
        else if (e is RedisException)
        {
            Log.Log(_storeLost ? LogLevel.Debug : LogLevel.Warning, "{Session}: failed to {What}: the room store did not answer: {Reason}", session.ID, what, e.Message);
            Disconnect(session, "the service lost its room store");
        }
        else
        {
            Log.LogError(e, "{Session}: failed to {What}", session.ID, what);
            Disconnect(session, "the service failed on a request");
        }
    }

    private bool InLobby(RedisSession player, string what)
    {
        if (player.GameVersion is not null) return true;
        Refuse(player.Session, $"cannot {what} before the hello");
        return false;
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _stopBeating.Cancel();
        if (_beat.IsAlive) _beat.Join(TimeSpan.FromSeconds(10));
        StopTakingConnections("the service is shutting down");
        foreach (var player in _sessions.Values) End(player);
        try
        {
            await Task.WhenAll(_sessions.Values.Select(p => p.Leaving)).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
            // Gone at once: the other nodes sweep whatever this one could not leave without waiting for the presence to lapse.
            await _pdb.KeyDeleteAsync("mg:node:" + NodeID).ConfigureAwait(false);
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            Log.LogWarning("Leaving the room store cleanly failed: {Reason}", e.Message);
        }
        foreach (var shard in _events) await shard.UnsubscribeAsync().ConfigureAwait(false);
        foreach (var redis in _shards)
        {
            await redis.CloseAsync().ConfigureAwait(false);
            redis.Dispose();
        }
        await _presence.CloseAsync().ConfigureAwait(false);
        _presence.Dispose();
        _beatNow.Dispose();
        _stopBeating.Dispose();
    }
}
