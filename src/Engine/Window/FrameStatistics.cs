namespace MiniGolf.Engine;

/// <summary>
/// Frames per second, frame time and physics time, averaged over about half a second of real time:
/// what the F9 overlay shows.
/// </summary>
public sealed class FrameStatistics
{
    private double _windowSeconds, _windowPhysics, _windowFrameTime;
    private int _windowFrames;

    public float FramesPerSecond { get; private set; }
    /// <summary>Milliseconds a frame takes, on average.</summary>
    public float FrameMilliseconds { get; private set; }
    /// <summary>Milliseconds a frame spends in physics steps (and their collision callbacks), on average.</summary>
    public float PhysicsMilliseconds { get; private set; }
    public int TotalFrames { get; private set; }

    /// <summary>Counts one frame of the given real length, of which physicsSeconds went to physics.</summary>
    public void Add(double frameSeconds, double physicsSeconds)
    {
        if (double.IsNaN(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        TotalFrames++;
        _windowFrames++;
        _windowSeconds += frameSeconds;
        _windowFrameTime += frameSeconds;
        _windowPhysics += physicsSeconds;
        if (_windowSeconds >= 0.5 || (TotalFrames <= 2 && _windowSeconds > 0))
        {
            FramesPerSecond = (float)(_windowFrames / _windowSeconds);
            FrameMilliseconds = (float)(_windowFrameTime / _windowFrames * 1000);
            PhysicsMilliseconds = (float)(_windowPhysics / _windowFrames * 1000);
            _windowFrames = 0;
            _windowSeconds = _windowFrameTime = _windowPhysics = 0;
        }
    }
}
