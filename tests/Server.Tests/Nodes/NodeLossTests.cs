using MiniGolf.Networking;

namespace MiniGolf.Server.Tests.Nodes;

/// <summary>A node or Redis going away: the players still standing are told, and nobody waits on a game that no longer answers.</summary>
public class NodeLossTests : NodesTestBase
{
    [SkippableFact]
    public async Task The_masters_node_killed_the_player_on_another_node_is_told_and_becomes_master_within_ten_seconds()
    {
        NeedRedis();
        var doomed = await NodeInItsOwnProcess();
        var survivor = await Node();
        var master = await Player(doomed.Hub);
        await master.CreateRoomAsync(maxPlayers: 3);
        var other = await Player(survivor.HubAddress);
        var joined = await other.JoinRandomAsync();
        Assert.Equal(2, joined!.LocalPlayerID);

        var killed = DateTime.UtcNow;
        await doomed.KillAsync();

        await other.Journal.WaitFor("master 2");
        Assert.InRange(DateTime.UtcNow - killed, TimeSpan.Zero, TimeSpan.FromSeconds(10));
        Assert.Equal(["left 1", "master 2"], other.Journal.Lines.SkipWhile(l => l != "left 1").ToList());
        await master.Journal.WaitFor("disconnected");
        // The room lives on, with its seat free again, on the nodes still standing.
        var room = Assert.Single(await Rooms(survivor));
        Assert.Equal([2], room.PlayerIDs);
        var newcomer = await Player(survivor.HubAddress);
        Assert.Equal([2, 3], (await newcomer.JoinRandomAsync())!.PlayerIDs);
    }

    [SkippableFact]
    public async Task Redis_lost_gives_players_the_lost_connection_flow_and_the_node_serves_again_once_it_is_back()
    {
        NeedRedis();
        var node = await Node();
        var host = await Player(node.HubAddress);
        await host.CreateRoomAsync(maxPlayers: 2);
        var guest = await Player(node.HubAddress);
        await guest.JoinRandomAsync();

        await Redis.RestartAsync();

        await host.Journal.WaitFor("disconnected");
        await guest.Journal.WaitFor("disconnected");
        // The empty Redis knows nothing of the old room; once the node has noticed, new players meet as
        // before (one that comes sooner is told the connection is lost, and tries again).
        var give = DateTime.UtcNow + Eventually.Timeout;
        while (true)
        {
            var again = Keep(new TransportPlayer());
            again.Transport.Connect(new ConnectionSettings { ServiceAddress = node.HubAddress.ToString() }, "2.5f", again);
            await Eventually.Until(() => again.Journal.Lines.Count > 0, "an answer to connecting");
            if (again.Journal.Has("connected"))
            {
                again.Transport.JoinOrCreateRoom(new RoomOptions { MaxPlayers = 2 });
                await Eventually.Until(() => again.Journal.HasStart("joined") || again.Journal.Has("disconnected"), "a join answer or a lost connection");
                if (again.Journal.HasStart("joined")) break;
            }
            Assert.True(DateTime.UtcNow < give, "the node did not serve again");
            await Task.Delay(200);
        }
        var other = await Player(node.HubAddress);
        Assert.Equal([1, 2], (await other.JoinOrCreateAsync())!.PlayerIDs);
    }
}
