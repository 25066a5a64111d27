using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The copies of a hole the course check's players open to try a stroke in, at most one per core at
/// once however many holes and rounds are played side by side: a try waits for a free slot, so the
/// check keeps every core busy without holding more worlds (and their garbage) than it can run.
/// </summary>
internal static class CheckWorlds
{
    private static readonly SemaphoreSlim s_slots = new(Environment.ProcessorCount);

    /// <summary>Opens scene <paramref name="index"/> in a world of its own once a slot is free, runs <paramref name="play"/> on it and closes it.</summary>
    public static T Try<T>(SceneList scenes, int index, string? layoutFolder, Func<HoleRun, T> play)
    {
        s_slots.Wait();
        try
        {
            using var run = HoleRun.Open(scenes, index, layoutFolder);
            return play(run);
        }
        finally
        {
            s_slots.Release();
        }
    }
}
