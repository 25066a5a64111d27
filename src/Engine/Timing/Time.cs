/*
 * Forwards static calls to the clock of whichever world is current at that moment, keeping no time
 * of its own.
 */
namespace MiniGolf.Engine;

/// <summary>The running world's clock (see <see cref="Clock"/>).</summary>
public static class Time
{
    private static Clock C => World.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    /// <summary>
    /// A negative or NaN scale is stored as 0.
    /// </summary>
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    /// <summary>
    /// Narrowed from double: past 131072 seconds, about 36 hours, neighbouring floats lie 1/64 s
    /// apart.
    /// </summary>
    public static float GameTime => (float)C.GameTime;
    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartup;
    public static float FixedDeltaTime => C.FixedDeltaTime;
    public static int FrameCount => C.FrameCount;
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
