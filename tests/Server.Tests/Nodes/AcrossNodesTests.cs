/*
 * Starts several service nodes on one Redis and checks that rooms, player numbers, scenes,
 * buffered calls and room caps act as on a single node. Each test calls NeedRedis first, starts
 * its nodes, then connects players to chosen nodes by their hub addresses. Results are read from
 * the players' journals and from the room list as seen through one of the nodes. News crosses
 * nodes with a delay, so tests wait for a journal line or poll before they assert.
 */
using MiniGolf.Contract;
using MiniGolf.Networking;
using MiniGolf.Server.Hosting;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Tests.Nodes;

/// <summary>Several service nodes on one Redis: players on different nodes play together as on one.</summary>
public class AcrossNodesTests : NodesTestBase
{
    // Every player here comes from this machine's one address: its caps would otherwise stop the race.
    protected override RoomServiceLimits Limits => new() { MaxConnectionsPerAddress = 500, MaxRoomsPerAddress = 500 };

    [SkippableFact]
    public async Task Two_players_on_different_nodes_meet_and_play_a_hole_and_a_late_joiner_on_a_third_catches_up()
    {
        NeedRedis();
        var east = await Node();
        var west = await Node();
        var north = await Node();
        var host = await Player(east.HubAddress);
        var guest = await Player(west.HubAddress);

        // The host's request finishes before the guest's starts, so the host makes the room and is
        // player 1. A size of three keeps a seat for the late joiner.
        var made = await host.JoinOrCreateAsync(maxPlayers: 3);
        var joined = await guest.JoinOrCreateAsync(maxPlayers: 3);

        Assert.Equal(made!.Name, joined!.Name);
        Assert.Equal([1, 2], joined.PlayerIDs);
        Assert.Equal(1, joined.MasterClientID);
        await host.Journal.WaitFor("entered 2");

        // The master loads the hole and starts it for everyone, now and later; calls go both ways.
        host.Transport.SetRoomScene(3);
        host.Transport.RemoteCall(RpcTarget.AllBuffered, 7, "startHoleRPC", [3]);
        await guest.Journal.WaitFor("scene 3");
        await guest.Journal.WaitFor("call startHoleRPC(3) view 7 from 1");
        guest.Transport.RemoteCall(RpcTarget.MasterClient, 9, "shotRPC", [120, -40]);
        await host.Journal.WaitFor("call shotRPC(120,-40) view 9 from 2");
        host.Transport.RemoteCall(RpcTarget.Others, 9, "ballAtRestRPC", []);
        await guest.Journal.WaitFor("call ballAtRestRPC() view 9 from 1");

        var late = await Player(north.HubAddress);
        var lateRoom = await late.JoinRandomAsync();
        Assert.Equal(made.Name, lateRoom!.Name);
        await late.Journal.WaitFor("scene 3");
        await late.Journal.WaitFor("call startHoleRPC(3) view 7 from 1");
        // The late joiner gets just the buffered startHoleRPC; shotRPC and ballAtRestRPC were sent
        // unbuffered before it came.
        Assert.Single(late.Journal.Lines, l => l.StartsWith("call", StringComparison.Ordinal));
        await guest.Journal.WaitFor("entered 3");

        // The room is full now, on every node.
        var fourth = await Player(west.HubAddress);
        Assert.Null(await fourth.JoinRandomAsync());
        var room = Assert.Single(await Rooms(north));
        Assert.Equal([1, 2, 3], room.PlayerIDs);
        Assert.Equal(1, room.BufferedCalls);
    }

    [SkippableFact]
    public async Task A_master_leaving_on_one_node_hands_over_to_the_lowest_player_elsewhere_and_its_buffered_calls_go_with_it()
    {
        NeedRedis();
        var east = await Node();
        var west = await Node();
        var first = await Player(east.HubAddress);
        await first.CreateRoomAsync(maxPlayers: 4);
        var second = await Player(west.HubAddress);
        await second.JoinRandomAsync();
        var third = await Player(east.HubAddress);
        await third.JoinRandomAsync();
        // Each of two players buffers one call, so that after the first leaves, a late joiner must
        // get the second's call and not the first's.
        first.Transport.RemoteCall(RpcTarget.AllBuffered, 7, "startHoleRPC", []);
        second.Transport.RemoteCall(RpcTarget.AllBuffered, 7, "setScoreRPC", [2, 5]);
        await third.Journal.WaitFor("call setScoreRPC(2,5) view 7 from 2");

        first.Transport.LeaveRoom();

        foreach (var p in new[] { second, third })
        {
            await p.Journal.WaitFor("master 2");
            // From "left 1" on, the journal must hold these two lines and nothing else, so the
            // leave is told before the new master, and each once.
            Assert.Equal(["left 1", "master 2"], p.Journal.Lines.SkipWhile(l => l != "left 1").ToList());
        }
        // Only the new master's scene goes through.
        third.Transport.SetRoomScene(4);
        // The refused scene 4 is sent before scene 5, and the test waits for 5 before it looks for
        // 4.
        second.Transport.SetRoomScene(5);
        await third.Journal.WaitFor("scene 5");
        Assert.DoesNotContain("scene 4", second.Journal.Lines);
        var late = await Player(west.HubAddress);
        var joined = await late.JoinRandomAsync();
        // The newcomer is player 4: number 1 is not given out again after its owner left.
        Assert.Equal([2, 3, 4], joined!.PlayerIDs);
        await late.Journal.WaitForStart("call setScoreRPC");
        Assert.DoesNotContain(late.Journal.Lines, l => l.Contains("startHoleRPC", StringComparison.Ordinal));

        // Everyone gone: the room is gone from the store.
        foreach (var p in new[] { second, third, late }) p.Transport.LeaveRoom();
        // Until takes a plain function, so the task is waited for with Result inside it.
        await Eventually.Until(() => Rooms(east).Result.Count == 0, "the empty room to go");
    }

    [SkippableFact]
    public async Task Fifty_players_spread_over_three_nodes_pressing_online_play_at_once_fill_twenty_five_rooms_none_over()
    {
        NeedRedis();
        RoomServer[] nodes = [await Node(), await Node(), await Node()];
        // The remainder of i by 3 spreads the players 17, 17 and 16 over the nodes, so many rooms
        // must pair players from different nodes.
        var players = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => Player(nodes[i % 3].HubAddress)));
        var joined = await TransportPlayer.JoinOrCreateAtOnceAsync(players);

        Assert.All(joined, Assert.NotNull);
        var rooms = await Rooms(nodes[1]);
        Assert.Equal(25, rooms.Count);
        Assert.All(rooms, r => Assert.Equal([1, 2], r.PlayerIDs));
        // Fifty answers naming 25 different rooms agree with the store's list, where each room
        // holds players 1 and 2.
        Assert.Equal(25, joined.Select(r => r!.Name).Distinct().Count());
    }
}

/// <summary>The caps that count what stands in the shared store hold across the nodes.</summary>
public class CapsAcrossNodesTests : NodesTestBase
{
    /// <summary>
    /// With a cap of one, a room made on one node is enough to block the same address on another.
    /// </summary>
    protected override RoomServiceLimits Limits => new() { MaxRoomsPerAddress = 1 };

    [SkippableFact]
    public async Task One_address_making_rooms_on_two_nodes_stands_at_its_one_room_until_that_room_goes()
    {
        NeedRedis();
        var east = await Node();
        var west = await Node();
        var first = await Player(east.HubAddress);
        await first.CreateRoomAsync(maxPlayers: 2);
        var second = await Player(west.HubAddress);

        // Sent straight through the transport because this creation is meant to fail, and the
        // failure is read from the journal.
        second.Transport.CreateRoom(null, new RoomOptions { MaxPlayers = 2 });
        await second.Journal.WaitFor("create failed");

        first.Transport.LeaveRoom();
        // The room has to be gone as seen from the second player's node before it tries again. No
        // room is left to join then, so the call below has to make one, which shows that the
        // address's place is free.
        await Eventually.Until(() => Rooms(west).Result.Count == 0, "the first room to go");
        Assert.NotNull(await second.JoinOrCreateAsync(maxPlayers: 2));
    }
}
