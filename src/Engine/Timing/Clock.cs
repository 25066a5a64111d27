namespace MiniGolf.Engine;

/// <summary>
/// The world's time. Game time is real time, capped per frame, times the time scale: a scale of 0
/// freezes the game while real time goes on. Inside a fixed step <see cref="DeltaTime"/> is the step.
/// </summary>
public sealed class Clock
{
    private float _deltaTime;
    private float _timeScale = 1f;

    /// <summary>Seconds of game time in this frame (the fixed step while physics steps).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds of real time in this frame, capped like <see cref="DeltaTime"/> but not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Seconds of game time since the world started.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds of real time since the world started, uncapped.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time at the last fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Frames begun so far; the first frame is number 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window aims for; 0 or less runs as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The longest real time one frame may count, so a stall does not explode physics.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    /// <summary>At most this many physics steps are run to catch up in one frame; the rest is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public bool InFixedStep { get; internal set; }
    public int StepsThisFrame { get; internal set; }

    internal void Advance(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        FrameCount++;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxDeltaTime);
        _deltaTime = UnscaledDeltaTime * _timeScale;
        GameTime += _deltaTime;
    }


    /// <summary>The clock's times as they stand, for a recording to start from.</summary>
    public ClockReading Read() => new(GameTime, RealtimeSinceStartup, FixedTime, FrameCount, _timeScale);

    /// <summary>Sets the clock's times to a reading taken in another run (a replay starts where its recording did).</summary>
    public void Restore(ClockReading reading)
    {
        GameTime = reading.GameTime;
        RealtimeSinceStartup = reading.RealtimeSinceStartup;
        FixedTime = reading.FixedTime;
        FrameCount = reading.FrameCount;
        TimeScale = reading.TimeScale;
    }
}
