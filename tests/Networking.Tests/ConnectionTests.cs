/*
 * Drives the networking client against a fake transport and checks its state, the calls that reach
 * the transport and the journal of callbacks. Events from the transport are queued and acted on in
 * the next Host.Step, so the step between an event and its asserts is needed. LeaveRoom and
 * Disconnect, in contrast, change the client's state at once.
 */
using MiniGolf.Contract;

namespace MiniGolf.Networking.Tests;

public class ConnectionTests : ClientTestBase
{
    [Fact]
    public void Online_without_a_transport_connecting_fails_through_the_callback_on_the_next_frame()
    {
        AddRecorder("a");

        Assert.False(Client.ConnectUsingSettings("2.5"));

        Assert.Equal("2.5", Client.GameVersion);
        Assert.False(Client.IsConnected);
        Assert.Equal(ClientState.Disconnected, Client.State);
        Assert.Contains(Warnings, l => l.Contains("no transport"));
        // The caller has its false answer before the callback runs; the failure reaches the
        // journal only with the step.
        Assert.Empty(Journal);
        Host.Step();
        Assert.Equal(["a:failed NoTransport"], Journal);
        Assert.False(Client.JoinRandomRoom()); // not in the lobby
    }

    [Fact]
    public void Connecting_in_offline_mode_is_refused_without_a_callback()
    {
        AddRecorder("a");
        Client.OfflineMode = true;
        // With a transport in place, the refusal can only come from offline mode and not from a
        // missing transport.
        Client.Transport = new FakeTransport();

        Assert.False(Client.ConnectUsingSettings("2.5"));
        // Gives a queued callback the chance to arrive, so that the empty journal proves
        // something.
        Host.Step();
        Assert.Empty(Journal);
        Assert.Contains(Warnings, l => l.Contains("offline mode is on"));
    }

    [Fact]
    public void Online_the_client_follows_the_service_from_the_lobby_into_a_room_and_out_again()
    {
        AddRecorder("a");
        var transport = new FakeTransport();
        Client.Transport = transport;
        Client.Settings = new ConnectionSettings { ServiceAddress = "http://rooms.test" };

        Assert.True(Client.ConnectUsingSettings("2.5f"));
        Assert.Equal(ClientState.Connecting, Client.State);
        transport.Events.Connected();
        Assert.False(Client.InLobby); // acted on when the queue runs
        Host.Step();
        Assert.True(Client.InLobby);
        Assert.True(Client.IsConnected);

        Assert.True(Client.JoinRandomRoom());
        transport.Events.RandomJoinFailed();
        Host.Step();
        Assert.True(Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 }));
        // The room holds only player 4, who is both the master and this client, which is what the
        // ID and master asserts below rest on.
        transport.Events.JoinedRoom(new RoomState("r1", 2, true, true, [4], 4, 4));
        Host.Step();
        var room = Client.CurrentRoom!;
        Assert.Equal(4, Client.LocalPlayer.ID);
        Assert.True(Client.IsMasterClient);

        transport.Events.PlayerEntered(7);
        Host.Step();
        Assert.Equal([4, 7], room.Players.Select(p => p.ID));
        Assert.Equal(room.MaxPlayers, room.PlayerCount);
        // Setting the property also calls the transport, seen as "open False" in the list of calls
        // below.
        room.IsOpen = false;
        transport.Events.PlayerLeft(7);
        Host.Step();
        Assert.Equal(1, room.PlayerCount);

        Assert.True(Client.LeaveRoom());
        // No step has run since LeaveRoom: the client is back in the lobby, not disconnected, and
        // has already given up its player ID.
        Assert.Equal(ClientState.InLobby, Client.State);
        Assert.Equal(NetworkClient.NoPlayerID, Client.LocalPlayer.ID);
        Client.Disconnect();
        Assert.False(Client.IsConnected);
        Host.Step();

        // The null room name shows up here as "(unnamed)", and the order of the calls is checked
        // too.
        Assert.Equal(
            ["connect http://rooms.test 2.5f", "join random", "create (unnamed) max 2 open visible", "open False", "leave", "disconnect"],
            transport.Calls);
        Assert.Equal(["a:lobby", "a:random failed", "a:joined", "a:entered 7", "a:player left 7", "a:left", "a:disconnected"], Journal);

        // What the ended connection still reports is dropped.
        transport.Events.Connected();
        transport.Events.PlayerEntered(9);
        Host.Step();
        // Seven is the length of the journal above, so neither late event added a line.
        Assert.Equal(7, Journal.Count);
        Assert.Equal(ClientState.Disconnected, Client.State);
    }

    [Fact]
    public void A_lost_connection_drops_the_room_and_is_reported_as_disconnected()
    {
        var transport = JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        // Added after the join, so the journal holds nothing from connecting or entering the room.
        AddRecorder("a");

        transport.Events.Disconnected();
        Host.Step();

        // Losing the connection gives no "a:left", although the room is gone as well.
        Assert.Equal(["a:disconnected"], Journal);
        Assert.False(Client.InRoom);
        Assert.False(Client.IsConnected);
        Assert.Equal(NetworkClient.NoPlayerID, Client.LocalPlayer.ID);
    }

    /// <summary>
    /// The values are the players in the room, the master's ID and this client's ID. Each row
    /// breaks one rule: both IDs must be in the list, no ID may appear twice, and 0 is not an ID.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 1, 3)] // this client is not in the room
    [InlineData(new[] { 1, 2 }, 5, 1)] // the master is not in the room
    [InlineData(new[] { 1, 1 }, 1, 1)] // a player twice
    [InlineData(new[] { 0, 1 }, 1, 1)] // not a player ID
    public void A_room_join_report_that_does_not_add_up_ends_the_connection(int[] players, int master, int local)
    {
        AddRecorder("a");
        var transport = new FakeTransport();
        Client.Transport = transport;
        Client.ConnectUsingSettings("2.5f");
        transport.Events.Connected();
        Host.Step();
        Client.JoinRandomRoom();

        transport.Events.JoinedRoom(new RoomState("r", 2, true, true, players, master, local));
        // Two frames cover both the handling of the report and the disconnect callback that
        // follows from it.
        Host.Step(2);

        Assert.False(Client.InRoom);
        Assert.False(Client.IsConnected);
        // There is no "a:joined", so a bad report must be turned down before the join is
        // announced.
        Assert.Equal(["a:lobby", "a:disconnected"], Journal);
        Assert.Contains(Warnings, l => l.Contains("does not add up"));
    }
}
