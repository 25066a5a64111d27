/*
 * Plays short sessions between game transports and a running service, from joining and scenes to
 * buffered calls, a change of master and failed connects. Transport calls such as SetRoomScene
 * give no result to await, so a test acts through one player and waits for the matching line in a
 * journal, or for a change in Service.Rooms, before it goes on. Player IDs count up from 1 in
 * order of joining, and the expected lines depend on that order.
 */
using MiniGolf.Contract;

namespace MiniGolf.Server.Tests;

/// <summary>The service and the game's transport on loopback: meeting, the master client, scenes and buffered calls.</summary>
public class RoomFlowTests : ServiceTestBase
{
    [Fact]
    public async Task Two_players_joining_random_rooms_end_in_one_room_of_two()
    {
        var first = await Player();
        // No room exists yet, so the join answers null and the player makes one.
        Assert.Null(await first.JoinRandomAsync());
        var made = await first.CreateRoomAsync(maxPlayers: 2);
        var second = await Player();
        var joined = await second.JoinRandomAsync();

        Assert.NotNull(joined);
        Assert.Equal(made.Name, joined.Name);
        Assert.Equal([1, 2], joined.PlayerIDs);
        Assert.Equal(1, joined.MasterClientID);
        Assert.Equal(2, joined.LocalPlayerID);
        // The first player hears of the newcomer through an event of its own, which may come after
        // the second player's join has returned.
        await first.Journal.WaitFor("entered 2");

        // The room is full: a third player finds nothing.
        var third = await Player();
        Assert.Null(await third.JoinRandomAsync());
        // The failed join must leave nothing behind: still one room, still two players.
        var info = Assert.Single(Service.Rooms("2.5f"));
        Assert.Equal([1, 2], info.PlayerIDs);
    }

    [Fact]
    public async Task Players_of_different_game_versions_never_meet()
    {
        var host = await Player("2.5f");
        await host.CreateRoomAsync();
        // As numbers "2.5f" and "2.5" would be equal; the versions must be told apart as text.
        var other = await Player("2.5");

        Assert.Null(await other.JoinRandomAsync());
        Assert.Single(Service.Rooms("2.5f"));
        Assert.Empty(Service.Rooms("2.5"));
    }

    [Fact]
    public async Task A_closed_room_takes_no_random_join()
    {
        var host = await Player();
        await host.CreateRoomAsync(maxPlayers: 2);
        host.Transport.SetRoomOpen(false);
        // Without this wait the join below could reach the service before the room has closed.
        await Eventually.Until(() => !Service.Rooms("2.5f")[0].IsOpen, "the room to close");

        var other = await Player();
        // One of the two seats is still free, so the null comes from the room being closed, not
        // from it being full.
        Assert.Null(await other.JoinRandomAsync());
    }

    [Fact]
    public async Task The_master_clients_scene_reaches_the_room_and_later_joiners()
    {
        var master = await Player();
        await master.CreateRoomAsync(maxPlayers: 3);
        var follower = await Player();
        await follower.JoinRandomAsync();

        master.Transport.SetRoomScene(1);
        await follower.Journal.WaitFor("scene 1");

        // This player joins after the scene was set, so the service must have kept it for later
        // joiners.
        var late = await Player();
        await late.JoinRandomAsync();
        await late.Journal.WaitFor("scene 1");
        // The master is not sent its own scene back.
        Assert.DoesNotContain(master.Journal.Lines, l => l.StartsWith("scene", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Buffered_calls_reach_later_players_in_order_and_go_with_their_sender()
    {
        var master = await Player();
        await master.CreateRoomAsync(maxPlayers: 4);
        var second = await Player();
        await second.JoinRandomAsync();
        master.Transport.RemoteCall(RpcTarget.AllBuffered, 7, "startHoleRPC", []);
        // Calls from two connections have no fixed order between them. Waiting here puts
        // startHoleRPC into the buffer before setScoreRPC is sent.
        await second.Journal.WaitFor("call startHoleRPC() view 7 from 1");
        second.Transport.RemoteCall(RpcTarget.AllBuffered, 7, "setScoreRPC", [2, 5]);
        // Sent to All, not AllBuffered: those present get it, later players must not.
        master.Transport.RemoteCall(RpcTarget.All, 7, "setTimeRPC", [60]);
        await second.Journal.WaitFor("call setTimeRPC(60) view 7 from 1");

        var late = await Player();
        await late.JoinRandomAsync();
        await late.Journal.WaitFor("call setScoreRPC(2,5) view 7 from 2");
        // Comparing the whole list checks the order and also that setTimeRPC was not replayed.
        Assert.Equal(["call startHoleRPC() view 7 from 1", "call setScoreRPC(2,5) view 7 from 2"],
            late.Journal.Lines.Where(l => l.StartsWith("call", StringComparison.Ordinal)));

        // The master leaves: its buffered call goes with it, the other one stays.
        master.Dispose();
        // Shows that the service has dealt with the departure; a player joining sooner might still
        // be given the master's buffered call.
        await second.Journal.WaitFor("left 1");
        var latest = await Player();
        await latest.JoinRandomAsync();
        // setScoreRPC was buffered after startHoleRPC, so once it has arrived a surviving
        // startHoleRPC would already be in the journal. That makes the check for its absence
        // meaningful.
        await latest.Journal.WaitForStart("call setScoreRPC");
        Assert.DoesNotContain(latest.Journal.Lines, l => l.Contains("startHoleRPC", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_leaving_master_is_announced_then_the_lowest_remaining_player_becomes_master()
    {
        var first = await Player();
        await first.CreateRoomAsync(maxPlayers: 3);
        var second = await Player();
        await second.JoinRandomAsync();
        var third = await Player();
        await third.JoinRandomAsync();

        first.Transport.LeaveRoom();

        foreach (var p in new[] { second, third })
        {
            await p.Journal.WaitFor("master 2");
            // Drops the lines from before the departure; what remains must be these two, in this
            // order and with nothing after them.
            var tail = p.Journal.Lines.SkipWhile(l => l != "left 1").ToList();
            Assert.Equal(["left 1", "master 2"], tail);
        }
        // The service agrees: only the new master's scene goes through.
        third.Transport.SetRoomScene(4);
        second.Transport.SetRoomScene(3);
        await third.Journal.WaitFor("scene 3");
        // Had the service taken player 3's scene, the new master would have been told of it as a
        // follower.
        Assert.DoesNotContain("scene 4", second.Journal.Lines);

        // Player IDs are not given out again: the next player to join is 4.
        var fourth = await Player();
        var joined = await fourth.JoinRandomAsync();
        // The limit of three counts players present, not IDs: with 2 and 3 left there is one free
        // seat, and it goes to ID 4.
        Assert.Equal([2, 3, 4], joined!.PlayerIDs);
    }

    [Fact]
    public async Task A_shutdown_tells_connected_players_they_are_disconnected()
    {
        var player = await Player();
        await player.CreateRoomAsync();

        await Server.StopAsync();

        await player.Journal.WaitFor("disconnected");
    }

    [Fact]
    public async Task Nothing_answering_at_the_address_is_reported_as_unreachable()
    {
        // Port 0 makes the system pick a free port; stopping the listener leaves an address where
        // nothing answers.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        // Connects by hand, because the test needs the journal of a player whose connect fails.
        var player = Keep(new TransportPlayer());
        player.Transport.Connect(new Networking.ConnectionSettings { ServiceAddress = $"http://127.0.0.1:{port}/rooms" }, "2.5f", player);

        await player.Journal.WaitFor("connect failed Unreachable");
    }

    [Fact]
    public async Task A_game_version_the_service_will_not_take_is_refused()
    {
        var player = Keep(new TransportPlayer());
        // A version of 100 characters reaches a service that is running, so the answer must be
        // Refused and not Unreachable.
        player.Transport.Connect(new Networking.ConnectionSettings { ServiceAddress = Hub.ToString() }, new string('v', 100), player);

        await player.Journal.WaitFor("connect failed Refused");
    }
}
