namespace MiniGolf.Engine;

/// <summary>The clock's running times at one moment (see <see cref="Clock.Read"/>).</summary>
public readonly record struct ClockReading(double GameTime, double RealtimeSinceStartup, double FixedTime, int FrameCount, float TimeScale);
