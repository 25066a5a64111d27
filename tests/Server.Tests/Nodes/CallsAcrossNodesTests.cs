using Microsoft.AspNetCore.SignalR.Client;
using MiniGolf.Contract;
using StackExchange.Redis;

namespace MiniGolf.Server.Tests.Nodes;

/// <summary>
/// Plain calls between nodes travel by what each node knows of its players' rooms: they must keep the
/// order of the joins and leaves around them, and every rule of a single node.
/// </summary>
public class CallsAcrossNodesTests : NodesTestBase
{
    [SkippableFact]
    public async Task A_call_sent_right_after_joining_reaches_the_room_and_one_sent_right_after_leaving_reaches_nobody()
    {
        NeedRedis();
        var east = await Node();
        var west = await Node();
        var host = await RawClient.ConnectAsync(east.HubAddress);
        await host.CreateRoomAsync();
        using var guest = await RawClient.ConnectAsync(west.HubAddress);

        // Sent together, before the guest has heard it is in: the call goes behind the join.
        await guest.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));
        await guest.SendCallAsync((int)RpcTarget.Others, 1, "helloRPC", [1]);
        await host.Journal.WaitFor("call helloRPC(1) from 2");
        await guest.Journal.WaitForStart("joined");
        await guest.SendCallAsync((int)RpcTarget.All, 1, "shotRPC", [2]);
        await host.Journal.WaitFor("call shotRPC(2) from 2");

        // Sent together with the leave: the call goes behind it, and is refused; so is one sent later.
        await guest.Connection.SendAsync(nameof(IRoomHub.LeaveRoom));
        await guest.SendCallAsync((int)RpcTarget.Others, 1, "afterRPC", [3]);
        await guest.Journal.WaitFor("refused: not in a room");
        await Task.Delay(300);
        await guest.SendCallAsync((int)RpcTarget.Others, 1, "laterRPC", [4]);
        await Eventually.Until(() => guest.Journal.Lines.Count(l => l == "refused: not in a room") == 2, "the second refusal");

        // Back in the room as player 3: what it sends now arrives after anything it sent before.
        await guest.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));
        await guest.Journal.WaitForStart("joined");
        await guest.SendCallAsync((int)RpcTarget.Others, 1, "backRPC", [5]);
        await host.Journal.WaitFor("call backRPC(5) from 3");
        Assert.DoesNotContain(host.Journal.Lines, l => l.Contains("afterRPC", StringComparison.Ordinal) || l.Contains("laterRPC", StringComparison.Ordinal));
        host.Dispose();
    }

    [SkippableFact]
    public async Task Plain_calls_across_nodes_are_stamped_with_the_sender_and_reach_the_master_through_a_hand_over()
    {
        NeedRedis();
        var east = await Node();
        var west = await Node();
        var north = await Node();
        using var first = await RawClient.ConnectAsync(east.HubAddress);
        await first.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, 3, true, true));
        await first.Journal.WaitForStart("joined");
        using var second = await RawClient.ConnectAsync(west.HubAddress);
        await second.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));
        await second.Journal.WaitForStart("joined");
        using var third = await RawClient.ConnectAsync(north.HubAddress);
        await third.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));
        await third.Journal.WaitForStart("joined");
        await Task.Delay(200); // the others' nodes hear of the third player

        // Whatever sender a call names, it arrives as its sender's; a call to the master reaches only the master.
        await second.Connection.SendAsync(nameof(IRoomHub.RemoteCall), new RemoteCall(3, RpcTarget.MasterClient, 1, "toMasterRPC", [1]));
        await second.SendCallAsync((int)RpcTarget.Others, 1, "markRPC", [1]);
        await first.Journal.WaitFor("call toMasterRPC(1) from 2");
        await third.Journal.WaitFor("call markRPC(1) from 2");
        Assert.DoesNotContain(third.Journal.Lines, l => l.Contains("toMasterRPC", StringComparison.Ordinal));
        Assert.DoesNotContain(second.Journal.Lines, l => l.StartsWith("call", StringComparison.Ordinal));

        // The master leaves: calls to the master now reach the lowest player left, wherever it is.
        await first.Connection.SendAsync(nameof(IRoomHub.LeaveRoom));
        await Task.Delay(300);
        await third.SendCallAsync((int)RpcTarget.MasterClient, 1, "toMasterRPC", [2]);
        await second.Journal.WaitFor("call toMasterRPC(2) from 3");
        // The new master calling the master runs only on itself: nothing travels.
        await second.SendCallAsync((int)RpcTarget.MasterClient, 1, "toMasterRPC", [3]);
        await second.SendCallAsync((int)RpcTarget.Others, 1, "markRPC", [2]);
        await third.Journal.WaitFor("call markRPC(2) from 2");
        Assert.DoesNotContain(third.Journal.Lines, l => l.Contains("toMasterRPC", StringComparison.Ordinal));
        Assert.DoesNotContain(first.Journal.Lines, l => l.Contains("toMasterRPC(2)", StringComparison.Ordinal) || l.Contains("markRPC(2)", StringComparison.Ordinal));
    }

    [SkippableFact]
    public async Task One_players_plain_and_buffered_calls_arrive_in_the_order_sent_on_its_own_node_and_on_another()
    {
        NeedRedis();
        var east = await Node();
        var west = await Node();
        using var sender = await RawClient.ConnectAsync(east.HubAddress);
        await sender.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, 4, true, true));
        await sender.Journal.WaitForStart("joined");
        // A player beside the sender (another session of its node, so another of its shards) and one on another node.
        using var beside = await RawClient.ConnectAsync(east.HubAddress);
        using var away = await RawClient.ConnectAsync(west.HubAddress);
        foreach (var (player, id) in new[] { (beside, 2), (away, 3) })
        {
            await player.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));
            await player.SendCallAsync((int)RpcTarget.Others, 1, "hiRPC", [id]);
            // Heard after the join, on the sender's shard: the sender's node now seats this player.
            await sender.Journal.WaitFor($"call hiRPC({id}) from {id}");
        }

        // Plain calls go straight to the shards, buffered ones through the store's script: one order for both.
        const int Calls = 60;
        for (int i = 1; i <= Calls; i++)
            await sender.SendCallAsync((int)(i % 3 == 0 ? RpcTarget.AllBuffered : i % 2 == 0 ? RpcTarget.All : RpcTarget.Others), 1, "seqRPC", [i]);
        using var late = await RawClient.ConnectAsync(west.HubAddress);
        await late.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));

        int[] SeenBy(RawClient player) => [.. player.Journal.Lines.Where(l => l.StartsWith("call seqRPC(", StringComparison.Ordinal))
            .Select(l => int.Parse(l["call seqRPC(".Length..l.IndexOf(')')], System.Globalization.CultureInfo.InvariantCulture))];
        foreach (var player in new[] { beside, away })
        {
            await Eventually.Until(() => SeenBy(player).Length == Calls, "every call");
            Assert.Equal(Enumerable.Range(1, Calls), SeenBy(player));
        }
        // The late joiner hears the buffered ones, in order, after it is told it joined.
        var buffered = Enumerable.Range(1, Calls).Where(i => i % 3 == 0).ToArray();
        await Eventually.Until(() => SeenBy(late).Length == buffered.Length, "the buffered calls");
        Assert.Equal(buffered, SeenBy(late));
        Assert.StartsWith("joined", late.Journal.Lines.First(l => l.StartsWith("joined", StringComparison.Ordinal) || l.StartsWith("call", StringComparison.Ordinal)));
        Assert.Empty(SeenBy(sender));
    }

    [SkippableFact]
    public async Task Redis_stalled_longer_than_a_request_may_wait_drops_nobody_and_the_calls_sent_meanwhile_arrive()
    {
        NeedRedis();
        // The nodes give up on an answer after a second; Redis is held up for three.
        var east = await Node(",syncTimeout=1000,asyncTimeout=1000");
        var west = await Node(",syncTimeout=1000,asyncTimeout=1000");
        using var host = await RawClient.ConnectAsync(east.HubAddress);
        await host.CreateRoomAsync();
        using var guest = await RawClient.ConnectAsync(west.HubAddress);
        await guest.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));
        await guest.Journal.WaitForStart("joined");

        using var other = await ConnectionMultiplexer.ConnectAsync(Redis.Endpoint + ",syncTimeout=10000,asyncTimeout=10000");
        var stall = other.GetDatabase().ExecuteAsync("EVAL",
            "local t = redis.call('TIME'); local s = t[1] * 1000000 + t[2]; repeat t = redis.call('TIME') until t[1] * 1000000 + t[2] - s > 3000000; return 1", 0);
        await Task.Delay(500);
        await host.SendCallAsync((int)RpcTarget.Others, 1, "duringRPC", [1]);
        await stall;

        await guest.Journal.WaitFor("call duringRPC(1) from 1");
        await Task.Delay(TimeSpan.FromSeconds(1.5)); // a beat or two after the stall
        await guest.SendCallAsync((int)RpcTarget.Others, 1, "afterRPC", [2]);
        await host.Journal.WaitFor("call afterRPC(2) from 2");
        foreach (var p in new[] { host, guest })
            Assert.DoesNotContain(p.Journal.Lines, l => l.StartsWith("closing", StringComparison.Ordinal) || l.StartsWith("closed", StringComparison.Ordinal));
    }
}
