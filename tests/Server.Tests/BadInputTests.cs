/*
 * Sends the room service messages that break its rules and checks the answer together with the
 * effect on everyone else. Each row of Cases is played by a RawClient, which can send what the
 * normal client would not, beside a host and a guest who share a full room. The test waits for the
 * expected line in the sender's journal, then has the host call the guest to show that their room
 * still works. Two more tests cover errors raised by the hub protocol itself and the sender ID
 * that the service puts on calls.
 */
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using MiniGolf.Contract;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Tests;

/// <summary>Hostile and malformed messages: each is refused, or its sender disconnected with the reason, and the other rooms go on.</summary>
public class BadInputTests : ServiceTestBase
{
    /// <summary>
    /// Low enough for a short loop to cross, and set apart so that each case meets its own limit:
    /// the 25 refused requests stay below the burst of 40, so it is the refusals and not the
    /// message rate that end that connection.
    /// </summary>
    protected override RoomServiceLimits Limits => new()
    {
        MessagesPerSecond = 20,
        MessageBurst = 40,
        MaxRoomsPerConnection = 3,
        MaxBufferedCalls = 4,
    };

    /// <summary>Expected when the service ends the connection at the protocol level: the client and its room are gone from the service.</summary>
    private const string Gone = "(gone)";

    /// <summary>What the bad client does, and the line its journal must then show (a refusal, or the reason it was disconnected).</summary>
    public static TheoryData<string, bool, Func<RawClient, Task>, string> Cases => new()
    {
        { "method name that is no name", true, c => c.SendCallAsync(0, 1, "drop table;", []), "refused: method names" },
        { "method name too long", true, c => c.SendCallAsync(0, 1, "a" + new string('b', 64), []), "refused: method names" },
        { "method name with a line break after it", true, c => c.SendCallAsync(0, 1, "startHoleRPC\n", []), "refused: method names" },
        { "too many arguments", true, c => c.SendCallAsync(0, 1, "startHoleRPC", new int[9]), "refused: a remote call takes 0 to 8" },
        { "no call at all", true, c => c.Connection.SendAsync(nameof(IRoomHub.RemoteCall), (RemoteCall?)null), "refused: method names" },
        { "no room request", false, c => c.Connection.SendAsync(nameof(IRoomHub.CreateRoom), (CreateRoomRequest?)null), "refused: rooms take 1 to" },
        { "no argument list", true, c => c.Connection.SendAsync(nameof(IRoomHub.RemoteCall), new RemoteCall(0, RpcTarget.All, 1, "startHoleRPC", null!)), "refused: a remote call takes" },
        { "unknown target", true, c => c.SendCallAsync(9, 1, "startHoleRPC", []), "refused: unknown call target" },
        { "call outside any room", false, c => c.SendCallAsync(0, 1, "startHoleRPC", []), "refused: not in a room" },
        { "scene from a player who is not the master", true, async c =>
            {
                await c.Connection.SendAsync(nameof(IRoomHub.LeaveRoom));
                await c.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom)); // the healthy pair's room is full: this makes no master of it
                await c.Connection.SendAsync(nameof(IRoomHub.SetRoomScene), 1);
            }, "refused: not in a room" },
        { "scene index out of range", true, c => c.Connection.SendAsync(nameof(IRoomHub.SetRoomScene), 1_000_000), "refused: scene indices" },
        { "room for too many players", false, c => c.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, 1000, true, true)), "refused: rooms take 1 to" },
        { "room name with a line break after it", false, c => c.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest("lobby\n", 2, true, true)), "refused: room names" },
        { "room name with control characters", false, c => c.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest("a\u0000b", 2, true, true)), "refused: room names" },
        { "second hello", false, c => c.Connection.SendAsync(nameof(IRoomHub.Hello), "2.5"), "refused: already in a lobby" },
        { "buffer over its cap", true, async c =>
            {
                // With MaxBufferedCalls at 4, the first four calls fill the buffer and the fifth
                // is refused.
                for (int i = 0; i < 5; i++) await c.SendCallAsync(1, 1, "startHoleRPC", []);
            }, "refused: the room's buffer of calls is full" },
        { "oversized payload", true, c => c.SendCallAsync(0, 1, "startHoleRPC" + new string('x', 8000), []), Gone },
        { "flood over the rate cap", true, async c =>
            {
                for (int i = 0; i < 200; i++) await c.SendCallAsync(0, 1, "setTimeRPC", [i]);
            }, "closing: too many messages" },
        { "unknown methods over the rate cap", true, async c =>
            {
                // The hub has no such method, yet the attempts count towards the rate: a message
                // need not reach a hub method to be counted.
                for (int i = 0; i < 200; i++) await c.Connection.SendAsync("Teleport", i);
            }, "closing: too many messages" },
        { "unbindable arguments over the rate cap", true, async c =>
            {
                // The text "sixty" cannot become an integer, so binding fails before the hub
                // method runs. SendCoreAsync takes the arguments as loose objects, which lets the
                // wrong type through on this side.
                for (int i = 0; i < 200; i++) await c.Connection.SendCoreAsync(nameof(IRoomHub.RemoteCall), [new { target = 0, viewID = 1, methodName = "setTimeRPC", args = new[] { "sixty" } }]);
            }, "closing: too many messages" },
        { "wrong argument counts over the rate cap", true, async c =>
            {
                // An empty argument list for a method that takes one argument, which again fails
                // before the method runs.
                for (int i = 0; i < 200; i++) await c.Connection.SendCoreAsync(nameof(IRoomHub.RemoteCall), []);
            }, "closing: too many messages" },
        { "room name of the service's own scheme", false, c => c.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest("room-1", 2, true, true)),
            "refused: room names beginning \"room-\" are the service's own" },
        { "rooms made over the cap", false, async c =>
            {
                // The cap is 3, so the fourth room closes the connection. Leaving each time keeps
                // the client free to make another, and shows that the cap counts rooms made, not
                // rooms held.
                for (int i = 0; i < 4; i++)
                {
                    await c.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, 2, true, true));
                    await c.Connection.SendAsync(nameof(IRoomHub.LeaveRoom));
                }
            }, "closing: too many rooms made" },
        { "one refusal too many", false, async c =>
            {
                // The client is in no room, so each of these is refused.
                for (int i = 0; i < 25; i++) await c.Connection.SendAsync(nameof(IRoomHub.LeaveRoom));
            }, "closing: too many refused requests" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_hostile_message_is_refused_and_the_service_keeps_serving_other_rooms(string what, bool inRoom, Func<RawClient, Task> attack, string expected)
    {
        var host = await Player();
        await host.CreateRoomAsync(maxPlayers: 2);
        var guest = await Player();
        await guest.JoinRandomAsync();
        // Comes after the pair has met: a room made earlier by this client could have taken the
        // guest's random join.
        using var bad = await RawClient.ConnectAsync(Hub);
        if (inRoom) await bad.CreateRoomAsync();

        // A failed send is no verdict in itself; the checks below decide from the journal or the
        // service's own counts.
        try { await attack(bad); }
        catch (Exception e) when (e is InvalidOperationException or HubException or IOException) { /* the service may hang up mid-attack */ }

        // No line can be awaited when the connection is dropped at protocol level, so this waits
        // until only the pair's room and its two connections remain.
        if (expected == Gone) await Eventually.Until(() => Service.Rooms("2.5f").Count == 1 && Service.Stats().Connections == 2, "the sender to be dropped");
        else await bad.Journal.WaitForStart(expected);
        // Has to come before the host's own call, which puts a "call" line in the guest's journal.
        Assert.DoesNotContain(guest.Journal.Lines, l => l.StartsWith("call", StringComparison.Ordinal)); // nothing of it reached another room

        host.Transport.RemoteCall(RpcTarget.All, 7, "setScoreRPC", [1, 3]);
        await guest.Journal.WaitFor("call setScoreRPC(1,3) view 7 from 1");
        // Picked by name, because a sender that was only refused may still have its own room in
        // the list.
        Assert.Equal(2, Service.Rooms("2.5f").Single(r => r.Name == host.Room!.Name).PlayerIDs.Count);
        // Uses the label, which otherwise serves only to name the case in the test output.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public async Task Arguments_of_the_wrong_type_and_unknown_hub_methods_are_refused_by_the_protocol()
    {
        using var bad = await RawClient.ConnectAsync(Hub);
        await bad.CreateRoomAsync();

        // InvokeAsync waits for the hub's reply, so the error comes back as an exception;
        // SendAsync, used in the cases above, does not wait for one.
        var unknown = await Assert.ThrowsAsync<HubException>(() => bad.Connection.InvokeAsync("Teleport", 1));
        var badType = await Assert.ThrowsAsync<HubException>(() => bad.Connection.InvokeCoreAsync(nameof(IRoomHub.RemoteCall), [new { target = 0, viewID = 1, methodName = "setTimeRPC", args = new[] { "sixty" } }]));

        Assert.Contains("Teleport", unknown.Message, StringComparison.Ordinal);
        Assert.Contains("binding", badType.Message, StringComparison.OrdinalIgnoreCase);
        await bad.SendCallAsync(0, 1, "setTimeRPC", [1]); // still connected and served
        Assert.Equal(HubConnectionState.Connected, bad.Connection.State);
    }

    [Fact]
    public async Task A_client_cannot_speak_for_another_player()
    {
        var host = await Player();
        await host.CreateRoomAsync(maxPlayers: 2);
        using var bad = await RawClient.ConnectAsync(Hub);
        await bad.Connection.SendAsync(nameof(IRoomHub.JoinRandomRoom));
        // Joining must be finished before the call is sent, or the call could be refused for want
        // of a room.
        await bad.Journal.WaitFor($"joined {host.Room!.Name} as 2");

        // The call claims to come from the host (player 1): the service stamps it with the sender's own ID.
        await bad.Connection.SendAsync(nameof(IRoomHub.RemoteCall), new RemoteCall(1, RpcTarget.All, 1, "setScoreRPC", [1, 99]));

        await host.Journal.WaitFor("call setScoreRPC(1,99) view 1 from 2");
    }
}
