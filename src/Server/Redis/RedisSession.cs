using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Redis;

/// <summary>
/// What a node keeps of one of its connections when the rooms live in Redis: the member name the
/// scripts know it by, and the chain its requests run on, one after the other, in the order sent.
/// </summary>
internal sealed class RedisSession(RoomSession session, string member)
{
    private readonly Lock _gate = new();
    private Task _tail = Task.CompletedTask;

    public RoomSession Session { get; } = session;

    /// <summary>"NODE/SESSION": how the room store names this player.</summary>
    public string Member { get; } = member;

    /// <summary>The game version of the hello; null before it.</summary>
    public volatile string? GameVersion;

    /// <summary>Set once the connection has ended; its last step (leaving its room) is queued then.</summary>
    public int Ended;

    /// <summary>Runs <paramref name="step"/> after every step queued before it.</summary>
    public Task Then(Func<Task> step)
    {
        lock (_gate)
        {
            _tail = _tail.ContinueWith(_ => step(), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
            return _tail;
        }
    }

    /// <summary>Ends when every step queued so far has run.</summary>
    public Task Drained
    {
        get { lock (_gate) return _tail; }
    }
}
