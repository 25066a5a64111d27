/*
 * Sends requests from many connected players at the same moment and then checks who got which
 * seat. The tests connect their players beforehand, so that the requests themselves overlap, and
 * compare the players' answers with the rooms the service holds.
 */
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Tests;

/// <summary>Many players at once: no room ever holds more than its maximum, and no seat goes twice.</summary>
public class RaceTests : ServiceTestBase
{
    // Every player here comes from this machine's one address: its caps would otherwise stop the race.
    protected override RoomServiceLimits Limits => new() { MaxConnectionsPerAddress = 500, MaxRoomsPerAddress = 500 };

    private async Task<TransportPlayer[]> Players(int count) =>
        await Task.WhenAll(Enumerable.Range(0, count).Select(_ => Player()));

    [Fact]
    public async Task Fifty_players_racing_for_the_free_seats_of_twenty_five_rooms_fill_each_exactly_once()
    {
        // 25 rooms of two with their host inside leave 25 free seats, so half of the 50 racers
        // must come away with null.
        var hosts = await Players(25);
        await Task.WhenAll(hosts.Select(h => h.CreateRoomAsync(maxPlayers: 2)));
        // The racers start after the rooms are made, so a null means no seat was left, not that a
        // room came late.
        var racers = await Players(50);

        var joined = await Task.WhenAll(racers.Select(r => r.JoinRandomAsync()));

        Assert.Equal(25, joined.Count(r => r is not null));
        // 25 joins with 25 different names means one racer per room.
        Assert.Equal(25, joined.Where(r => r is not null).Select(r => r!.Name).Distinct().Count());
        var rooms = Service.Rooms("2.5f");
        Assert.Equal(25, rooms.Count);
        Assert.All(rooms, r => Assert.Equal([1, 2], r.PlayerIDs));
    }

    [Fact]
    public async Task Fifty_players_joining_or_making_two_player_rooms_at_once_never_overfill_one()
    {
        var players = await Players(50);

        await Task.WhenAll(players.Select(async p =>
        {
            // A player who finds no seat opens a room, so the number of rooms depends on timing;
            // the checks below are on seats alone.
            if (await p.JoinRandomAsync() is null) await p.CreateRoomAsync(maxPlayers: 2);
        }));

        var rooms = Service.Rooms("2.5f");
        Assert.Equal(50, rooms.Sum(r => r.PlayerIDs.Count));
        Assert.All(rooms, r => Assert.InRange(r.PlayerIDs.Count, 1, 2));
        // IDs run from 1 without a gap: [1] or [1, 2].
        Assert.All(rooms, r => Assert.Equal(Enumerable.Range(1, r.PlayerIDs.Count), r.PlayerIDs));
        Assert.All(players, p => Assert.Contains(rooms, r => r.Name == p.Room!.Name && r.PlayerIDs.Contains(p.Room.LocalPlayerID)));
    }

    [Fact]
    public async Task Fifty_players_pressing_online_play_at_the_same_moment_meet_in_twenty_five_full_rooms_every_time()
    {
        var players = await Players(50);
        for (int round = 0; round < 10; round++)
        {
            var rooms = await TransportPlayer.JoinOrCreateAtOnceAsync(players);

            Assert.All(rooms, Assert.NotNull);
            var held = Service.Rooms("2.5f");
            // Joining or creating is one request here, so the count is exact: 50 players in rooms
            // of two make 25.
            Assert.Equal(25, held.Count);
            Assert.All(held, r => Assert.Equal([1, 2], r.PlayerIDs));
            Assert.Equal(25, rooms.Select(r => r!.Name).Distinct().Count());

            foreach (var p in players) p.Transport.LeaveRoom();
            // The same players go again, so the old rooms must be gone or the next round could
            // join one that is still emptying.
            await Eventually.Until(() => Service.Rooms("2.5f").Count == 0, "every room to close");
        }
    }
}
