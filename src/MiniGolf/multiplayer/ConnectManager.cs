using MiniGolf.Contract;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The one persistent link to the networking client, and the loader of every scene in single and
/// online play. Single play runs in the client's offline mode (a local room of one, where this client
/// is the master and remote calls to all run here at once); online play connects, joins a random
/// room or makes one for two, and starts the course when the room is full. Every scene change goes
/// through <see cref="loadLevel"/>, one frame later; after a hole scene has loaded the master client
/// tells every player to start the hole. The hole-level synchronisation (finish counter, scores,
/// shot clock, a player leaving) is in the other half of this class.
/// </summary>
/// <remarks>
/// The manager's object also carries a <see cref="NetworkView"/> (with the same view ID on every
/// player's copy) and a child with the shot clock's text element.
/// </remarks>
public partial class ConnectManager : Component, INetworkCallbacks
{
    private NetworkView? m_networkView;

    /// <summary>Most players in a room this client makes.</summary>
    private static int MAX_NOM_PLAYERS = 2;

    /// <summary>The version passed to the service when connecting; players meet only players of the same version.</summary>
    public string gameVersion = "2.5f";

    /// <summary>The scene a game starts with: the first hole of the first course.</summary>
    private static int m_levelToLoad = 1;

    private static ConnectManager? instance
    {
        get => World.Current.Local<Cache>().instance;
        set => World.Current.Local<Cache>().instance = value;
    }

    /// <summary>The manager found in one world.</summary>
    private sealed class Cache
    {
        public ConnectManager? instance;
    }

    /// <summary>Set while this client looks for an online match; cleared when the full room is found.</summary>
    private bool m_startMultiPlayer = false;

    /// <summary>Online play found no room: the main menu says so when it is next shown.</summary>
    private bool m_roomFailed = false;

    /// <summary>The main menu's text object that tells the player no room could be found or made.</summary>
    private const string ROOM_FAILED = "RoomFailed";

    /// <summary>
    /// The manager in use: the cached one while its object lives, otherwise the first active one in
    /// the running world (possibly none, which callers test for).
    /// </summary>
    public static ConnectManager? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            if (instance is null || instance.IsDestroyed || instance.SceneObject.IsDestroyed)
                instance = World.Current.FindObjectOfType<ConnectManager>();
            return instance;
        }
    }

    private static NetworkClient client => Net.Client;

    protected override void OnCreate()
    {
        client.IsMessageQueueRunning = true;
        var mainMenu = World.Find("TheMainMenu");
        if (mainMenu is not null) mainMenu.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        m_networkView = GetComponent<NetworkView>();
        World.KeepAcrossLoads(SceneObject);
        m_shotClockText = GetComponentInChildren<GuiText>();
    }

    // the hole hub's lists are listened to through ListensTo; the world's scene event by hand
    protected override void OnEnable() => World.Scenes.SceneLoaded += onSceneLoaded;

    protected override void OnDisable() => World.Scenes.SceneLoaded -= onSceneLoaded;

    // ---- starting single and online play ----

    /// <summary>Single play: the offline room of one, then the first hole.</summary>
    public void handleSinglePlayer()
    {
        if (client.IsConnected) client.Disconnect();
        client.OfflineMode = true;
        client.AutomaticallySyncScene = false;
        if (client.InRoom) client.LeaveRoom();
        client.JoinRandomRoom();
        startGame();
    }

    /// <summary>Online play: connect afresh and look for a room for two.</summary>
    public void handleMultiplayer()
    {
        if (client.IsConnected) client.Disconnect();
        client.AutomaticallySyncScene = true;
        if (client.InRoom) client.LeaveRoom();
        client.OfflineMode = false;
        m_startMultiPlayer = true;
        setRoomFailedText("");
        connect();
    }

    private void connect()
    {
        if (client.IsConnected) return;
        if (client.InRoom) client.LeaveRoom();
        client.ConnectUsingSettings(gameVersion);
    }

    /// <summary>
    /// In the lobby: join an open room for two or make one, in one step of the service, so that two
    /// players who press Online Play at the same moment meet instead of each making a room.
    /// </summary>
    public void OnJoinedLobby()
    {
        if (m_startMultiPlayer)
            client.JoinOrCreateRoom(new RoomOptions { IsVisible = true, IsOpen = true, MaxPlayers = MAX_NOM_PLAYERS });
    }

    /// <summary>No room could be found or made (the service is full, say): the player is told, in the main menu.</summary>
    public void OnCreateRoomFailed()
    {
        if (!m_startMultiPlayer) return;
        m_startMultiPlayer = false;
        Log.Warning("Online play: the service could not find or make a room");
        m_roomFailed = true;
        if (Scenes.CurrentIndex > 0) loadLevel(0);
        else showRoomFailed();
    }

    /// <summary>The main menu's line that tells the player online play found no room this time.</summary>
    private void showRoomFailed()
    {
        if (!m_roomFailed) return;
        m_roomFailed = false;
        setRoomFailedText("No room could be found or made online; try again");
    }

    private void setRoomFailedText(string line)
    {
        if (World.Find(ROOM_FAILED)?.GetComponent<GuiText>() is { } text) text.Text = line;
    }

    /// <summary>The room check: a full room of more than one player starts the match, once per client.</summary>
    protected override void OnFrame()
    {
        if (client.CurrentRoom is not { } room || !m_startMultiPlayer) return;
        if (room.PlayerCount != room.MaxPlayers || room.PlayerCount <= 1) return;
        room.IsOpen = false;
        m_startMultiPlayer = false;
        handleMultiplayerStart();
    }

    public void handleMultiplayerStart()
    {
        m_networkView?.RPC(nameof(handleMultiplayerStartRPC), RpcTarget.All);
    }

    /// <summary>
    /// Every client of a full room sends this; only the master client acts on it, the others follow by
    /// scene sync. Another player's call is honoured only before the match is under way (in the main
    /// menu): sent later, it would take both players back to the first hole.
    /// </summary>
    [RemoteCallable]
    public void handleMultiplayerStartRPC(RemoteCallInfo info)
    {
        if (!client.IsMasterClient) return;
        if (Scenes.CurrentIndex > 0 && !info.SenderIsMasterClient)
        {
            // Both players send it when the room fills, so the other one's often comes once the first
            // hole has loaded: only a call that would move the game back is worth a warning.
            if (Scenes.CurrentIndex != m_levelToLoad) Log.Warning($"handleMultiplayerStartRPC refused: player {info.Sender.ID} sent it during the match");
            return;
        }
        startGame();
    }

    public void startGame()
    {
        Log.Info("startGame");
        if (client.CurrentRoom is { } room) room.IsOpen = false;
        loadLevel(m_levelToLoad);
    }

    // ---- scene moves ----

    /// <summary>Loads scene <paramref name="index"/> one frame later, unless it is the scene already loaded.</summary>
    public void loadLevel(int index)
    {
        if (index != Scenes.CurrentIndex) StartSequence(MoveToGameScene(index));
    }

    private System.Collections.IEnumerator MoveToGameScene(int index)
    {
        yield return null;
        // Two requests for the same scene (both players' start calls, say) move only once.
        if (index == Scenes.CurrentIndex) yield break;
        if (client.OfflineMode)
        {
            if (index < 0 || index >= Scenes.Count)
            {
                Log.Warning($"Cannot load scene {index}: the game has {Scenes.Count} scenes");
                yield break;
            }
            Scenes.Load(index);
        }
        else
        {
            client.IsMessageQueueRunning = false;
            // A load the client turns down would otherwise leave the queue stopped for good.
            if (!client.LoadLevel(index)) client.IsMessageQueueRunning = true;
        }
    }

    /// <summary>The hole controller asks for the next scene (or 0, the main menu) for its player.</summary>
    [ListensTo(typeof(GolfManager), nameof(GolfManager.onLevelToLoad))]
    public void onLoadLevel(int level, int playerID)
    {
        if (playerID == client.LocalPlayer.ID) loadLevel(level);
    }

    /// <summary>
    /// After a hole scene has loaded the master client tells every player, later ones too, to start it.
    /// The between-holes scene is no hole: no start signal there, and so no shot clock.
    /// </summary>
    private void onSceneLoaded(int index)
    {
        if (index == 0) showRoomFailed();
        if (index <= 0 || !client.IsMasterClient || Scenes.CurrentName == GameContent.TRANSITION_SCENE) return;
        if (m_networkView is null)
        {
            Log.Warning("No network view on the connection manager: the hole's start signal cannot be sent");
            return;
        }
        m_networkView.RPC(nameof(startHoleRPC), RpcTarget.AllBuffered);
    }

    /// <summary>The connection to the service has ended: clock off, and back to the main menu from a hole.</summary>
    public void OnDisconnected()
    {
        // In offline mode there is no connection to lose: this is the end of the one left behind when
        // single play began, which must not cancel the move to the first hole.
        if (client.OfflineMode) return;
        stopClock();
        if (Scenes.CurrentIndex > 0) loadLevel(0);
    }
}
