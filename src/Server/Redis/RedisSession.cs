using MiniGolf.Server.Rooms;
using StackExchange.Redis;

namespace MiniGolf.Server.Redis;

/// <summary>What a node keeps of one of its connections when the rooms live in Redis: the member name the scripts know it by, its shard's Redis connection, and its room as the node sees it.</summary>
internal sealed class RedisSession(RoomSession session, string member, IDatabase requests)
{
    public RoomSession Session { get; } = session;

    /// <summary>"NODE/SHARD/SESSION": how the room store names this player.</summary>
    public string Member { get; } = member;

    /// <summary>The Redis connection of the player's shard: every request and call of the player goes on it, so Redis runs them in the order sent.</summary>
    public IDatabase Requests { get; } = requests;

    /// <summary>The game version of the hello; null before it.</summary>
    public volatile string? GameVersion;

    /// <summary>The player's room as its events have told it so far; null outside a room. Set only by the reader of the player's shard.</summary>
    public volatile RoomView? View;

    /// <summary>
    /// Joins and leaves asked for whose "done" has not come back yet. While one is out, <see cref="View"/>
    /// may not show what the player asked, so its calls go through the store's script, behind the request.
    /// </summary>
    public int Unsettled;

    /// <summary>Set once the connection has ended.</summary>
    public int Ended;

    /// <summary>The connection's last step, leaving its room, once it has ended.</summary>
    public Task Leaving = Task.CompletedTask;
}
