using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Redis;

/// <summary>What a node keeps of one of its connections when the rooms live in Redis: the member name the scripts know it by.</summary>
internal sealed class RedisSession(RoomSession session, string member)
{
    public RoomSession Session { get; } = session;

    /// <summary>"NODE/SESSION": how the room store names this player.</summary>
    public string Member { get; } = member;

    /// <summary>The game version of the hello; null before it.</summary>
    public volatile string? GameVersion;

    /// <summary>Set once the connection has ended.</summary>
    public int Ended;

    /// <summary>The connection's last step, leaving its room, once it has ended.</summary>
    public Task Leaving = Task.CompletedTask;
}
