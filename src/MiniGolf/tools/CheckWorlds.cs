using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The copies of a hole the course check's players open to try a stroke in. The tries are run by one
/// worker thread per core, each opening one copy at a time, so the check keeps every core busy without
/// holding more worlds (and their garbage) than it can run. A player hands over a batch of tries and
/// waits for all of them; the workers take waiting tries by the player's rank (lower first, then in the
/// order given), so the holes with the most to do are served first and no long hole is left running
/// alone at the end. The rank only orders the work: every try's result is the same whoever runs it.
/// </summary>
internal static class CheckWorlds
{
    private sealed class Job(Action run)
    {
        public readonly Action Run = run;
        public Exception? Failure;
    }

    private sealed class Batch(int count)
    {
        private int _left = count;
        public readonly ManualResetEventSlim Done = new(count == 0);
        public void Finished()
        {
            if (Interlocked.Decrement(ref _left) == 0) Done.Set();
        }
    }

    /// <summary>Added to a rank for tries no stroke waits on (the tee's survey shots): they fill the cores once the players' strokes are served.</summary>
    public const int LATER = 1 << 20;

    private static readonly object s_gate = new();
    private static readonly PriorityQueue<(Job Job, Batch Batch), (int Rank, long Order)> s_waiting = new();
    private static long s_order;
    private static int s_workers;

    /// <summary>
    /// Runs every one of <paramref name="plays"/> on a fresh copy of scene <paramref name="index"/>, side by
    /// side on the workers; their results in the order given. A try that throws makes this throw (the first
    /// failing try's exception, once all have ended).
    /// </summary>
    public static T[] TryAll<T>(SceneList scenes, int index, string? layoutFolder, int rank, IReadOnlyList<Func<HoleRun, T>> plays)
    {
        var results = new T[plays.Count];
        var batch = new Batch(plays.Count);
        var jobs = new Job[plays.Count];
        for (int i = 0; i < plays.Count; i++)
        {
            int k = i;
            jobs[i] = new Job(() =>
            {
                using var run = HoleRun.Open(scenes, index, layoutFolder);
                results[k] = plays[k](run);
            });
        }
        lock (s_gate)
        {
            StartWorkers();
            foreach (var job in jobs) s_waiting.Enqueue((job, batch), (rank, s_order++));
            Monitor.PulseAll(s_gate);
        }
        batch.Done.Wait();
        batch.Done.Dispose();
        foreach (var job in jobs)
            if (job.Failure is { } e) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        return results;
    }

    private static void StartWorkers()
    {
        if (s_workers > 0) return;
        s_workers = Math.Max(1, Environment.ProcessorCount);
        for (int i = 0; i < s_workers; i++)
            new Thread(Work) { IsBackground = true, Name = "Course check " + i }.Start();
    }

    private static void Work()
    {
        while (true)
        {
            (Job Job, Batch Batch) next;
            lock (s_gate)
            {
                while (!s_waiting.TryDequeue(out next, out _)) Monitor.Wait(s_gate);
            }
            try
            {
                next.Job.Run();
            }
            catch (Exception e)
            {
                next.Job.Failure = e;
            }
            next.Batch.Finished();
        }
    }
}
