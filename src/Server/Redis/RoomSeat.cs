using StackExchange.Redis;

namespace MiniGolf.Server.Redis;

/// <summary>One seat of a room as a node sees it: the player's ID, its shard's event channel and its session there (ASCII digits, as relayed lines begin).</summary>
internal sealed record RoomSeat(int PlayerID, RedisChannel Shard, byte[] Session);
