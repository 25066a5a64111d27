/*
 * Checks that one address using up its share of the service is refused while others can still
 * play. Each row of Attacks is a function that fills one cap from the same loopback address and
 * ends once the refusal has been seen. The theory runs it, then has two players from other
 * addresses meet in a room while the connections in the kept list have not yet been disposed.
 * Further tests cover reserved room names and the connection cap under a descriptor limit.
 */
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.SignalR.Client;
using MiniGolf.Contract;
using MiniGolf.Server.Hosting;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Tests;

/// <summary>
/// One machine trying to lock everyone else out: each attempt, from one address, is refused at its
/// address's cap, while honest players from other addresses still meet in a room.
/// </summary>
public class LockOutTests : ServiceTestBase
{
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// Each cap per address is below the total, so one address at its cap leaves room for others: 8
    /// of 40 connections, 2 of 3 lobbies, 4 of 6 rooms. Raising a cap per address to its total
    /// would break the theory below. The loops in the rows repeat these numbers and must change
    /// with them.
    /// </summary>
    protected override RoomServiceLimits Limits => new()
    {
        MaxConnections = 40,
        MaxConnectionsPerAddress = 8,
        MaxLobbies = 3,
        MaxLobbiesPerAddress = 2,
        MaxRooms = 6,
        MaxRoomsPerAddress = 4,
        HelloTimeoutSeconds = 1,
        FloodCooldownSeconds = 2,
    };

    /// <summary>What the attacking machine does (keeping what it opened in the list), ending once it has been refused.</summary>
    public static TheoryData<string, Func<Uri, List<IDisposable>, Task>> Attacks => new()
    {
        { "more connections than its address may hold", async (hub, kept) =>
            {
                // Eight connections reach MaxConnectionsPerAddress. The ninth sends no hello and
                // is refused all the same.
                for (int i = 0; i < 8; i++) kept.Add(await RawClient.ConnectAsync(hub, from: Attacker));
                var extra = await RawClient.ConnectAsync(hub, hello: null, from: Attacker);
                kept.Add(extra);
                await extra.Journal.WaitFor("closing: too many connections from your address");
            } },
        { "junk game versions, each opening a lobby", async (hub, kept) =>
            {
                // The versions junk-0 and junk-1 fill the two lobbies the address may have. The
                // third connection sends its hello by hand, so the test can read the refusal in
                // its journal.
                for (int i = 0; i < 2; i++) kept.Add(await RawClient.ConnectAsync(hub, $"junk-{i}", from: Attacker));
                var third = await RawClient.ConnectAsync(hub, hello: null, from: Attacker);
                kept.Add(third);
                await third.Connection.SendAsync(nameof(IRoomHub.Hello), "junk-2");
                await third.Journal.WaitFor("closing: too many game versions from your address");
            } },
        { "rooms held open on many connections", async (hub, kept) =>
            {
                for (int i = 0; i < 4; i++)
                {
                    var holder = await RawClient.ConnectAsync(hub, from: Attacker);
                    kept.Add(holder);
                    await holder.CreateRoomAsync();
                }
                // A fifth connection is within the cap of eight, so the refusal that follows comes
                // from the four rooms and not from the connections.
                var fifth = await RawClient.ConnectAsync(hub, from: Attacker);
                kept.Add(fifth);
                await fifth.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, 2, true, true));
                await fifth.Journal.WaitFor("refused: too many rooms made from your address stand at once");
            } },
        { "connections that never say hello", async (hub, kept) =>
            {
                // Silent connections take all eight seats, so the last connect can succeed only
                // after the one-second hello timeout has closed them.
                var idle = new List<RawClient>();
                for (int i = 0; i < 8; i++) idle.Add(await RawClient.ConnectAsync(hub, hello: null, from: Attacker));
                kept.AddRange(idle);
                foreach (var c in idle) await c.Journal.WaitFor("closing: no hello in time");
                kept.Add(await RawClient.ConnectAsync(hub, from: Attacker)); // the address's seats are free again
            } },
        { "a flood, connecting again as soon as it is cut off", async (hub, kept) =>
            {
                var flooder = await RawClient.ConnectAsync(hub, from: Attacker);
                kept.Add(flooder);
                // The loop need not finish: once the service closes the connection, a send may
                // throw. Just these two exception types are accepted, and others fail the test.
                try
                {
                    for (int i = 0; i < 200; i++) await flooder.Connection.SendAsync("Teleport", i);
                }
                catch (Exception e) when (e is InvalidOperationException or IOException) { /* cut off mid-flood */ }
                await flooder.Journal.WaitFor("closing: too many messages");
                // While the address cools down its sockets are closed before any HTTP is read; then it may come back.
                var refused = await Record.ExceptionAsync(() => RawClient.ConnectAsync(hub, from: Attacker));
                Assert.NotNull(refused);
                // Longer than the two seconds of FloodCooldownSeconds, so the address is admitted
                // again.
                await Task.Delay(TimeSpan.FromSeconds(2.5));
                kept.Add(await RawClient.ConnectAsync(hub, from: Attacker));
            } },
        { "raw sockets that never speak", async (hub, kept) =>
            {
                // Past the address's socket cap the service closes them at once, before reading anything
                // (so quickly that connecting may already fail).
                bool lastClosed;
                TcpClient? last = null;
                try
                {
                    for (int i = 0; i < 40; i++)
                    {
                        last = new TcpClient(new IPEndPoint(Attacker, 0));
                        kept.Add(last);
                        await last.ConnectAsync(IPAddress.Loopback, hub.Port);
                    }
                    using var wait = new CancellationTokenSource(Eventually.Timeout);
                    // A read of 0 bytes means the service closed the socket. If it stays open, the
                    // token cancels the read after the timeout, and that exception is not caught
                    // below, so the test fails.
                    lastClosed = await last!.GetStream().ReadAsync(new byte[1], wait.Token) == 0;
                }
                catch (Exception e) when (e is IOException or SocketException) { lastClosed = true; }
                Assert.True(lastClosed);
            } },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task A_lock_out_attempt_from_one_address_is_refused_while_players_elsewhere_still_meet(string what, Func<Uri, List<IDisposable>, Task> attack)
    {
        var kept = new List<IDisposable>();
        try
        {
            await attack(Hub, kept);

            using var first = await RawClient.ConnectAsync(Hub, from: IPAddress.Parse("127.0.0.3"));
            using var second = await RawClient.ConnectAsync(Hub, from: IPAddress.Parse("127.0.0.4"));
            // The first player is in before the second asks, so the second finds an open room with
            // one seat left instead of racing to make another.
            await first.Connection.SendAsync(nameof(IRoomHub.JoinOrCreateRoom), new JoinOrCreateRoomRequest(2, true, true));
            await first.Journal.WaitForStart("joined");
            await second.Connection.SendAsync(nameof(IRoomHub.JoinOrCreateRoom), new JoinOrCreateRoomRequest(2, true, true));
            await second.Journal.WaitForStart("joined");

            Assert.Contains(Service.Rooms("2.5f"), r => r.PlayerIDs.Count == 2);
            Assert.False(string.IsNullOrEmpty(what));
        }
        finally
        {
            // Runs on failure too, so a failed row does not leave its sockets open.
            foreach (var k in kept) k.Dispose();
        }
    }

    [Fact]
    public async Task Squatting_on_the_service_s_room_names_is_refused_and_honest_creations_go_through()
    {
        var squatters = new List<RawClient>();
        for (int i = 0; i < 4; i++) squatters.Add(Keep(await RawClient.ConnectAsync(Hub, from: Attacker)));
        // Pairs four connections with four names. The mixed case shows that the reserved prefix is
        // matched without regard to case.
        foreach (var (squatter, name) in squatters.Zip(new[] { "room-1", "room-2", "ROOM-3", "Room-40" }))
        {
            await squatter.Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(name, 2, true, true));
            await squatter.Journal.WaitFor("refused: room names beginning \"room-\" are the service's own");
            Assert.True(squatter.Journal.Has("join failed create"));
        }

        // Three rooms from one address stay under its cap of four.
        for (int i = 0; i < 3; i++)
        {
            var honest = Keep(await RawClient.ConnectAsync(Hub, from: IPAddress.Parse("127.0.0.3")));
            await honest.CreateRoomAsync();
        }
        var rooms = Service.Rooms("2.5f");
        // Exactly three rooms means the refused requests left none behind.
        Assert.Equal(3, rooms.Count);
        Assert.All(rooms, r => Assert.StartsWith(RoomService.ServiceRoomNamePrefix, r.Name, StringComparison.Ordinal));
    }
}

/// <summary>The connection cap is kept under the process's file-descriptor limit.</summary>
public class DescriptorLimitTests
{
    /// <summary>
    /// With 1,024 descriptors a cap of 10,000 comes down to 768, while 1,048,576 leave it as asked.
    /// A null limit changes nothing.
    /// </summary>
    [Theory]
    [InlineData(10_000, 1024L, 768)]
    [InlineData(10_000, 1_048_576L, 10_000)]
    [InlineData(500, null, 500)]
    public void The_connection_cap_is_lowered_below_the_descriptor_limit_with_a_note(int asked, long? descriptors, int held)
    {
        var limits = DescriptorLimit.Clamp(new RoomServiceLimits { MaxConnections = asked }, descriptors, out var note);

        Assert.Equal(held, limits.MaxConnections);
        // A note is given exactly when the cap was changed.
        Assert.Equal(held != asked, note is not null);
    }
}
