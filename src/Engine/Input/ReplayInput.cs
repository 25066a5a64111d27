namespace MiniGolf.Engine;

/// <summary>
/// Plays a recording back as the world's input, frame by frame, and gives each frame's recorded real
/// time; once the recording is over, the devices read as idle.
/// </summary>
public sealed class ReplayInput(InputRecording recording) : IInputSource
{
    public InputRecording Recording { get; } = recording;

    /// <summary>Frames played so far.</summary>
    public int Position { get; private set; }

    public bool Finished => Position >= Recording.FrameCount;

    /// <summary>The recorded real time of the frame about to start; <paramref name="live"/> once the recording is over.</summary>
    public float NextDelta(float live) => Finished ? live : Recording.Frame(Position).RealDelta;

    public void Poll(RawInput frame)
    {
        if (Finished) return;
        Recording.Fill(Position, frame);
        Position++;
    }
}
