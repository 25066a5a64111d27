using MiniGolf.Contract;
using MiniGolf.Engine;

namespace MiniGolf.Networking;

/// <summary>
/// The game's link to the room service: connecting, the lobby, rooms, the players of a room, the
/// master client, networked scene loads and remote calls through <see cref="NetworkView"/>s.
/// <para>
/// In offline mode there is no service: joining a random room (or making one) at once makes a local
/// room of one, this client is its master client, the local player has ID <see cref="OfflinePlayerID"/>,
/// and remote calls to <see cref="RpcTarget.All"/> run here at once. Online, the client speaks to the
/// service through its <see cref="Transport"/>; without one, connecting fails.
/// </para>
/// <para>
/// Callbacks (<see cref="INetworkCallbacks"/>) and the remote calls of other players are queued and
/// delivered on the main thread at the start of each frame of the world the client is attached to,
/// while <see cref="IsMessageQueueRunning"/> is set; meanwhile they wait, in order. Everything but the
/// transport's reports is called on the main thread.
/// </para>
/// </summary>
public sealed partial class NetworkClient : IDisposable
{
    /// <summary>The player ID of a player that is in no room.</summary>
    public const int NoPlayerID = -1;

    /// <summary>The local player's ID in the offline room of one.</summary>
    public const int OfflinePlayerID = 1;

    /// <summary>Views the scene data leaves without an ID get IDs from here up.</summary>
    private const int FirstLocalViewID = 100_000;

    private const string OfflineRoomName = "offline room";

    private readonly Queue<QueuedMessage> _queue = new();
    private readonly Dictionary<int, NetworkView> _views = [];
    private World? _world;
    private readonly World _home;
    private MessageQueueSystem? _system;
    private INetworkTransport? _activeTransport;
    private TransportEvents? _link;
    private bool _offlineMode;
    private bool _resumeQueueAfterLoad;

    /// <summary>The client of <paramref name="home"/>: it delivers its queue in that world's frames unless attached elsewhere.</summary>
    internal NetworkClient(World home) => _home = home;

    // ---- settings ----

    /// <summary>Where and as what the client connects to the service.</summary>
    public ConnectionSettings Settings { get; set; } = new();

    /// <summary>The game version of the last connection; players meet only players of the same version.</summary>
    public string GameVersion { get; private set; } = "";

    /// <summary>The link to the service that the next connection uses; none means online play is not available.</summary>
    public INetworkTransport? Transport { get; set; }

    /// <summary>With this on, the other players load the scene the master client loads through <see cref="LoadLevel"/>.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>Whether the networked objects of a player who leaves the room are removed with them. On by default.</summary>
    public bool RemoveLeavingPlayersObjects { get; set; } = true;

    // ---- state ----

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the service (in the lobby, joining a room or in one). Never in offline mode.</summary>
    public bool IsConnected => State is ClientState.InLobby or ClientState.JoiningRoom or ClientState.InRoom;

    /// <summary>Connected and in the service's default lobby, outside any room.</summary>
    public bool InLobby => State == ClientState.InLobby;

    /// <summary>
    /// Play in a local room of one instead of over the service. Turning it on ends any connection to
    /// the service first; turning it off closes the offline room, if there is one.
    /// </summary>
    public bool OfflineMode
    {
        get => _offlineMode;
        set
        {
            if (_offlineMode == value) return;
            if (value && State != ClientState.Disconnected)
            {
                Info("Offline mode: ending the connection to the service first");
                Disconnect();
            }
            if (!value && CurrentRoom is not null)
            {
                Info("Offline mode off: the offline room is closed");
                DropRoom();
            }
            _offlineMode = value;
            Info(value ? "Offline mode on" : "Offline mode off");
        }
    }

    /// <summary>The player on this device. Outside a room its ID is <see cref="NoPlayerID"/>.</summary>
    public NetworkPlayer LocalPlayer { get; } = new(NoPlayerID, isLocal: true);

    /// <summary>The room this client is in, or null.</summary>
    public Room? CurrentRoom { get; private set; }

    public bool InRoom => CurrentRoom is not null;

    /// <summary>True in a room whose master client is this client (always so in the offline room).</summary>
    public bool IsMasterClient => CurrentRoom is { } room && room.MasterClientID == LocalPlayer.ID;

    /// <summary>
    /// While false, callbacks and other players' remote calls are held, and delivered in the order they
    /// came once it is set again. A scene load through <see cref="LoadLevel"/> clears it until the scene has loaded.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>The world whose frames deliver the queue and whose scenes <see cref="LoadLevel"/> loads.</summary>
    public World? World => _world;

    // ---- the world ----

    /// <summary>
    /// Delivers the queue in <paramref name="world"/>'s frames and loads scenes in it. The client
    /// attaches itself to its own world (see <see cref="Net.Client"/>) when it first needs one.
    /// </summary>
    public void Attach(World world)
    {
        if (_world == world) return;
        Detach();
        _world = world;
        _system = new MessageQueueSystem(this);
        world.AddSystem(_system);
        world.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private void Detach()
    {
        if (_world is null) return;
        if (_system is not null) _world.RemoveSystem(_system);
        _world.Scenes.SceneLoaded -= OnSceneLoaded;
        _world = null;
        _system = null;
    }

    private World? EnsureWorld()
    {
        if (_world is null) Attach(_home);
        return _world;
    }

    // ---- connection ----

    /// <summary>
    /// Connects to the service with <see cref="Settings"/> as <paramref name="gameVersion"/>; once
    /// connected the client is in the default lobby and <see cref="INetworkCallbacks.OnJoinedLobby"/> follows.
    /// Without a transport, <see cref="INetworkCallbacks.OnFailedToConnect"/> follows instead. False
    /// when no attempt was started.
    /// </summary>
    public bool ConnectUsingSettings(string gameVersion)
    {
        if (OfflineMode)
        {
            Warn("Not connecting: offline mode is on");
            return false;
        }
        if (State != ClientState.Disconnected)
        {
            Warn($"Not connecting: already {State}");
            return false;
        }
        GameVersion = gameVersion ?? "";
        if (Transport is not { } transport)
        {
            Warn($"Cannot connect to {Settings.ServiceAddress}: there is no transport for online play");
            NotifyLater(c => c.OnFailedToConnect(ConnectFailure.NoTransport));
            return false;
        }

        Info($"Connecting to {Settings.ServiceAddress} as game version \"{GameVersion}\"");
        State = ClientState.Connecting;
        _activeTransport = transport;
        _link = new TransportEvents(this);
        try
        {
            transport.Connect(Settings, GameVersion, _link);
        }
        catch (Exception e)
        {
            Warn($"Cannot connect to {Settings.ServiceAddress}: {e.Message}");
            EndConnection();
            NotifyLater(c => c.OnFailedToConnect(ConnectFailure.Unreachable));
            return false;
        }
        return true;
    }

    /// <summary>
    /// Ends the connection to the service, leaving its room; <see cref="INetworkCallbacks.OnDisconnected"/>
    /// follows when there was a connection. In offline mode it leaves the offline room.
    /// </summary>
    public void Disconnect()
    {
        if (OfflineMode)
        {
            if (InRoom) LeaveRoom();
            return;
        }
        if (State == ClientState.Disconnected) return;
        var wasConnected = IsConnected;
        Info("Disconnecting");
        EndConnection();
        if (wasConnected) NotifyLater(c => c.OnDisconnected());
    }

    /// <summary>Forgets the connection: reports still coming from it are dropped.</summary>
    private void EndConnection()
    {
        var transport = _activeTransport;
        _activeTransport = null;
        _link = null;
        State = ClientState.Disconnected;
        DropRoom();
        if (transport is null) return;
        try { transport.Disconnect(); }
        catch (Exception e) { Warn($"The transport failed to disconnect: {e.Message}"); }
    }

    // ---- rooms ----

    /// <summary>
    /// Joins a random open room; <see cref="INetworkCallbacks.OnJoinedRoom"/> or
    /// <see cref="INetworkCallbacks.OnRandomJoinFailed"/> follows. In offline mode it makes the
    /// offline room of one at once. False (with a log line) when the client cannot join now.
    /// </summary>
    public bool JoinRandomRoom()
    {
        if (OfflineMode) return EnterOfflineRoom(OfflineRoomName, new RoomOptions { MaxPlayers = 1 });
        if (!CanJoinOnline("join a random room")) return false;
        State = ClientState.JoiningRoom;
        Info("Joining a random room");
        return CallTransport("join a random room", t => t.JoinRandomRoom());
    }

    /// <summary>
    /// Makes a room and joins it; a null <paramref name="name"/> lets the service name it.
    /// <see cref="INetworkCallbacks.OnJoinedRoom"/> or <see cref="INetworkCallbacks.OnCreateRoomFailed"/>
    /// follows. In offline mode it makes the offline room at once.
    /// </summary>
    public bool CreateRoom(string? name, RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (options.MaxPlayers < 1)
        {
            Warn($"Cannot create a room for {options.MaxPlayers} players");
            return false;
        }
        if (OfflineMode) return EnterOfflineRoom(name ?? OfflineRoomName, options);
        if (!CanJoinOnline("create a room")) return false;
        State = ClientState.JoiningRoom;
        Info($"Creating room \"{name}\" for {options.MaxPlayers} players");
        return CallTransport("create a room", t => t.CreateRoom(name, options));
    }

    /// <summary>
    /// Matchmaking in one step of the service: joins an open room for <paramref name="options"/>'s
    /// number of players with a free seat, or makes one (named by the service) when there is none, so
    /// that players asking at the same moment meet. <see cref="INetworkCallbacks.OnJoinedRoom"/> or
    /// <see cref="INetworkCallbacks.OnCreateRoomFailed"/> follows. In offline mode it makes the offline
    /// room at once.
    /// </summary>
    public bool JoinOrCreateRoom(RoomOptions? options = null)
    {
        options ??= new RoomOptions();
        if (options.MaxPlayers < 1)
        {
            Warn($"Cannot look for a room for {options.MaxPlayers} players");
            return false;
        }
        if (OfflineMode) return EnterOfflineRoom(OfflineRoomName, options);
        if (!CanJoinOnline("join or create a room")) return false;
        State = ClientState.JoiningRoom;
        Info($"Joining or creating a room for {options.MaxPlayers} players");
        return CallTransport("join or create a room", t => t.JoinOrCreateRoom(options));
    }

    /// <summary>Leaves the current room (online, back to the lobby); <see cref="INetworkCallbacks.OnLeftRoom"/> follows.</summary>
    public bool LeaveRoom()
    {
        if (CurrentRoom is not { } room)
        {
            Warn("Cannot leave the room: not in one");
            return false;
        }
        Info($"Leaving {room}");
        DropRoom();
        if (!OfflineMode)
        {
            State = ClientState.InLobby;
            CallTransport("leave the room", t => t.LeaveRoom());
        }
        NotifyLater(c => c.OnLeftRoom());
        return true;
    }

    private bool EnterOfflineRoom(string name, RoomOptions options)
    {
        if (InRoom)
        {
            Warn($"Cannot make the offline room: already in {CurrentRoom}");
            return false;
        }
        LocalPlayer.ID = OfflinePlayerID;
        CurrentRoom = new Room(this, name, options, [LocalPlayer], OfflinePlayerID);
        Info($"Joined the offline {CurrentRoom}");
        NotifyLater(c => c.OnJoinedRoom());
        return true;
    }

    private bool CanJoinOnline(string what)
    {
        if (State == ClientState.InLobby) return true;
        Warn($"Cannot {what}: {(State == ClientState.InRoom ? "already in a room" : $"not in the lobby ({State})")}");
        return false;
    }

    private void DropRoom()
    {
        CurrentRoom = null;
        LocalPlayer.ID = NoPlayerID;
    }

    internal void RoomOpenChanged(Room room, bool open)
    {
        if (room != CurrentRoom || OfflineMode || State != ClientState.InRoom) return;
        CallTransport(open ? "open the room" : "close the room", t => t.SetRoomOpen(open));
    }

    private bool CallTransport(string what, Action<INetworkTransport> call)
    {
        if (_activeTransport is not { } transport) return false;
        try
        {
            call(transport);
            return true;
        }
        catch (Exception e)
        {
            Warn($"The transport failed to {what}: {e.Message}");
            return false;
        }
    }

    // ---- scenes ----

    /// <summary>
    /// Loads scene <paramref name="sceneIndex"/> at the end of this frame. The message queue stops
    /// until the scene has loaded, so no call reaches a half-built scene. Online, when this client is
    /// the master client and <see cref="AutomaticallySyncScene"/> is on, the other players follow.
    /// </summary>
    public bool LoadLevel(int sceneIndex)
    {
        if (EnsureWorld() is not { } world)
        {
            Warn($"Cannot load scene {sceneIndex}: no world is running");
            return false;
        }
        if (sceneIndex < 0 || sceneIndex >= world.Scenes.Count)
        {
            Warn($"Cannot load scene {sceneIndex}: the scene list has {world.Scenes.Count}");
            return false;
        }
        if (!OfflineMode && AutomaticallySyncScene && IsMasterClient && State == ClientState.InRoom)
            CallTransport("pass on the scene", t => t.SetRoomScene(sceneIndex));
        LoadSceneHere(world, sceneIndex);
        return true;
    }

    private void LoadSceneHere(World world, int sceneIndex)
    {
        IsMessageQueueRunning = false;
        _resumeQueueAfterLoad = true;
        world.Scenes.Load(sceneIndex);
    }

    private void OnSceneLoaded(int sceneIndex)
    {
        if (!_resumeQueueAfterLoad) return;
        _resumeQueueAfterLoad = false;
        IsMessageQueueRunning = true;
    }

    // ---- test support ----

    /// <summary>
    /// Puts the client back as it is when it is made: no connection, no transport, no room, offline
    /// mode off, queue empty and running, no views, default settings, attached to no world (until it
    /// next needs its own).
    /// </summary>
    public void Reset()
    {
        lock (_queue) _queue.Clear();
        var transport = _activeTransport;
        _activeTransport = null;
        _link = null;
        try { transport?.Disconnect(); }
        catch (Exception) { /* the transport is being thrown away */ }
        Transport = null;
        State = ClientState.Disconnected;
        DropRoom();
        _offlineMode = false;
        AutomaticallySyncScene = false;
        RemoveLeavingPlayersObjects = true;
        IsMessageQueueRunning = true;
        _resumeQueueAfterLoad = false;
        Settings = new ConnectionSettings();
        GameVersion = "";
        _views.Clear();
        Detach();
    }

    /// <summary>Ends the connection with the world that owns the client.</summary>
    public void Dispose() => Reset();

    // ---- logging ----

    private ILog LogSink => _world?.Log ?? _home.Log;

    private void Info(string line) => LogSink.Info("Network: " + line);

    private void Warn(string line) => LogSink.Warning("Network: " + line);
}
