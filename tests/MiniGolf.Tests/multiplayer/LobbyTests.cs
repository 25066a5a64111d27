/*
 * Checks how the main menu finds out whether the online service is there and hands over to the
 * connect manager. MainMenu builds the scene with the manager switched off, and the NetworkCreate
 * on the lobby object tries to connect, switches the manager on and goes away. Without a transport
 * the attempt fails; with a FakeTransport the test raises the service's answers itself and steps
 * the host so that they take effect. The client is static, so the menu callback sets its transport
 * before building the scene.
 */
using MiniGolf.Contract;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.multiplayer;

public sealed class LobbyTests : IDisposable
{
    /// <summary>
    /// Each test assigns this itself, since the menu and transport differ. Dispose relies on it
    /// being set.
    /// </summary>
    private MatchHost _match = null!;
    /// <summary>
    /// Overwritten each time MainMenu runs, so after a return to the menu it holds the new manager.
    /// </summary>
    private SceneObject _managerObject = null!;

    public void Dispose() => _match.Dispose();

    private static NetworkClient Client => MatchHost.Client;

    /// <summary>A main menu as the scene data lays it out: the inactive manager, the lobby helper, the "FailedToConnect" notice and an online-only button.</summary>
    private void MainMenu(World w)
    {
        _managerObject = MatchHost.AddManager(w).SceneObject;
        // While it is inactive ConnectManager.Instance stays null. The lobby gets the object by
        // reference and switches it on once the connection is decided.
        _managerObject.SetActive(false);
        w.CreateObject("FailedToConnect");
        w.CreateObject("OnlineButton").AddComponent<DestroyOnFailedToConnect>();
        w.CreateObject("Lobby").AddComponent(new NetworkCreate { connectManager = _managerObject });
    }

    [Fact]
    public void Without_the_service_the_manager_is_switched_on_the_online_button_goes_and_the_notice_stays()
    {
        _match = new MatchHost(menu: MainMenu, withManager: false);
        Assert.Null(ConnectManager.Instance);

        _match.Host.Step(2);

        Assert.True(_managerObject.ActiveSelf);
        Assert.Same(_managerObject, NetworkCreate.K_CONNECTMANAGER);
        Assert.Same(_managerObject.GetComponent<ConnectManager>(), ConnectManager.Instance);
        // The manager has to outlive the menu scene, as it is still needed once a hole is loaded.
        Assert.True(_managerObject.IsPersistent);
        Assert.Null(_match.World.Find("Lobby"));
        Assert.Null(_match.World.Find("OnlineButton"));
        Assert.NotNull(_match.World.Find("FailedToConnect"));
        Assert.False(Client.RemoveLeavingPlayersObjects);
    }

    [Fact]
    public void Single_Play_pressed_before_the_first_connection_has_answered_starts_once_it_has()
    {
        var transport = new FakeTransport();
        _match = new MatchHost(menu: w =>
        {
            Client.Transport = transport;
            MainMenu(w);
            w.CreateObject("Commands").AddComponent<NetworkEvents>();
        }, withManager: false);
        // Pressed while the first connection is still open. The command has to be kept, as the
        // scene stays 0 for three frames and the log says it waits.
        BaseGameManager.buttonPress("start");
        _match.Host.Step(3);
        Assert.Equal(0, _match.Scene);
        Assert.Contains(_match.Log.Entries, e => e.Line.Contains("\"start\" waits for the first connection", StringComparison.Ordinal));

        transport.Events.Connected();
        _match.Host.Step();
        transport.Events.JoinedRoom(new RoomState("solo", 1, true, true, [3], 3, 3));
        Assert.True(_match.Host.StepUntil(() => _match.Scene == 1, 10), "the early Single Play was lost");
        Assert.True(Client.OfflineMode);
    }

    [Fact]
    public void With_the_service_it_makes_a_room_of_one_then_switches_the_manager_on_and_the_notice_goes()
    {
        var transport = new FakeTransport();
        _match = new MatchHost(menu: w =>
        {
            Client.Transport = transport;
            MainMenu(w);
        }, withManager: false);
        // No frame has run yet, so the lobby connects while the menu is being built.
        Assert.Equal(["connect 2.5"], transport.Calls);

        transport.Events.Connected();
        _match.Host.Step();
        // The room of one comes first. Only when it is joined does the menu count as online.
        Assert.Equal("create (unnamed) max 1 open visible", transport.Calls[^1]);
        transport.Events.JoinedRoom(new RoomState("solo", 1, true, true, [3], 3, 3));
        _match.Host.Step();

        Assert.True(_managerObject.ActiveSelf);
        Assert.Null(_match.World.Find("Lobby"));
        Assert.Null(_match.World.Find("FailedToConnect"));
        Assert.NotNull(_match.World.Find("OnlineButton"));
        // A room of one never starts a match.
        _match.Host.Step(5);
        Assert.Equal(0, _match.Scene);
    }

    [Fact]
    public void Back_in_the_main_menu_after_single_play_the_old_manager_goes_and_the_new_one_takes_over()
    {
        _match = new MatchHost(menu: MainMenu, withManager: false);
        _match.Host.Step(2);
        // Kept aside because MainMenu replaces the field when the menu loads again.
        var first = _managerObject;
        ConnectManager.Instance!.handleSinglePlayer();
        _match.Host.Step(2);
        Assert.Equal(1, _match.Scene);
        Assert.True(Client.OfflineMode);

        GolfManager.loadLevel(0, Client.LocalPlayer.ID);
        _match.Host.Step(2);
        Assert.Equal(0, _match.Scene);
        // The first two frames load the menu; these two let its new lobby fail to connect and
        // switch its manager on.
        _match.Host.Step(2);

        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, _managerObject);
        Assert.True(_managerObject.ActiveSelf);
        Assert.Same(_managerObject.GetComponent<ConnectManager>(), ConnectManager.Instance);
        // The old manager persists across scenes, so without its removal there would be two here.
        Assert.Single(_match.World.FindObjectsOfType<ConnectManager>());
        Assert.False(Client.OfflineMode); // it tried the service again
        Assert.Contains(_match.Warnings, l => l.Contains("no transport"));
    }
}
