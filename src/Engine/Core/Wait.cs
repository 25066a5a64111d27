namespace MiniGolf.Engine;

/// <summary>What a timed sequence yields to wait: a span of game time (stops while paused) or of real time.</summary>
public sealed class Wait
{
    private Wait(float duration, bool realTime) { Duration = duration; RealTime = realTime; }

    public float Duration { get; }
    public bool RealTime { get; }

    public static Wait Seconds(float seconds) => new(seconds, false);
    public static Wait RealSeconds(float seconds) => new(seconds, true);
}
