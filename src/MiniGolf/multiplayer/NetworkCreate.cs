using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The main menu's first connection to the service. When created it ends any earlier connection and
/// removes the connection manager that an earlier copy of it switched on, then connects; once a room
/// has been joined (a room of one, made from the lobby) or the connection has failed, it switches on
/// the connection manager's object and removes itself.
/// </summary>
public class NetworkCreate : Component, INetworkCallbacks
{
    /// <summary>The version passed to the service when connecting.</summary>
    public string gameVersion = "2.5";

    /// <summary>The inactive object that carries the connection manager.</summary>
    public SceneObject? connectManager;

    /// <summary>The manager object the last copy in this world switched on; it outlives scene loads.</summary>
    public static SceneObject? K_CONNECTMANAGER
    {
        get => World.Current.Local<SwitchedOn>().K_CONNECTMANAGER;
        set => World.Current.Local<SwitchedOn>().K_CONNECTMANAGER = value;
    }

    /// <summary>The manager switched on in one world.</summary>
    private sealed class SwitchedOn
    {
        public SceneObject? K_CONNECTMANAGER;
    }

    private static NetworkClient client => Net.Client;

    protected override void OnCreate()
    {
        if (K_CONNECTMANAGER is { IsDestroyed: false }) Destroy(K_CONNECTMANAGER);
        if (client.InRoom) client.LeaveRoom();
        if (client.IsConnected) client.Disconnect();
        // Single play leaves the client offline, where it would refuse to connect and this would never
        // hear back: the main menu always makes its connection afresh.
        client.OfflineMode = false;
        client.RemoveLeavingPlayersObjects = false;
        if (!client.IsConnected) client.ConnectUsingSettings(gameVersion);
    }

    public void OnJoinedLobby()
    {
        client.CreateRoom(null, new RoomOptions { IsVisible = true, IsOpen = true, MaxPlayers = 1 });
    }

    public void OnJoinedRoom()
    {
        activateManager();
        var failed = World.Find("FailedToConnect");
        if (failed is not null) Destroy(failed);
        Destroy(SceneObject);
    }

    public void OnFailedToConnect(ConnectFailure cause)
    {
        activateManager();
        Destroy(SceneObject);
    }

    private void activateManager()
    {
        if (connectManager is null) return;
        K_CONNECTMANAGER = connectManager;
        connectManager.SetActive(true);
    }
}
