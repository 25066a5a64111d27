namespace MiniGolf.Engine;

/// <summary>
/// Answers for tests and tools: loads take <see cref="DelaySeconds"/> and fill, unless an answer was
/// queued for that format with <see cref="Next"/> or <see cref="FailNext"/>; the secondary network
/// has a video ready when <see cref="VideoReady"/> says so. Every load is recorded.
/// </summary>
public sealed class ScriptedAdPolicy : IAdPolicy
{
    private readonly Dictionary<AdFormat, Queue<AdFill>> _queued = [];
    private readonly List<AdLoadRecord> _loads = [];

    public float DelaySeconds { get; set; } = 0.5f;
    public bool VideoReady { get; set; }

    /// <summary>Every load so far, oldest first.</summary>
    public IReadOnlyList<AdLoadRecord> Loads => _loads;

    /// <summary>The answer to the next load of that format (answers queue up in order).</summary>
    public ScriptedAdPolicy Next(AdFormat format, AdFill fill)
    {
        if (!_queued.TryGetValue(format, out var queue)) _queued[format] = queue = new Queue<AdFill>();
        queue.Enqueue(fill);
        return this;
    }

    /// <summary>The next load of that format fails with the message, after the usual delay unless one is given.</summary>
    public ScriptedAdPolicy FailNext(AdFormat format, string message, float? delaySeconds = null) =>
        Next(format, AdFill.Failed(delaySeconds ?? DelaySeconds, message));

    public AdFill Fill(AdFormat format, string adUnitId, AdRequest request)
    {
        _loads.Add(new AdLoadRecord(format, adUnitId, request));
        return _queued.TryGetValue(format, out var queue) && queue.Count > 0 ? queue.Dequeue() : AdFill.Loaded(DelaySeconds);
    }

    public bool IsVideoReady(string placement) => VideoReady;
}
