using System.Diagnostics;
using System.Globalization;

namespace MiniGolf.Server.Benchmarks;

/// <summary>Several <see cref="PlayerProcess"/>es at once, told the same things and their answers merged.</summary>
internal sealed class PlayerGroup : IAsyncDisposable
{
    private readonly List<(Process Process, Queue<string> Lines, SemaphoreSlim Arrived)> _processes = [];

    /// <summary>The CPU time of every process of the group so far, in seconds.</summary>
    public double CpuSeconds() => _processes.Sum(p => p.Process.HasExited ? 0 : ProcessCpu.Seconds(p.Process.Id));

    /// <param name="client">"lean" (<see cref="Lean.LeanPlayerProcess"/>) or "signalr" (<see cref="PlayerProcess"/>).</param>
    public static async Task<PlayerGroup> StartAsync(string client, string hubs, int processes, int players, string mode, double rate, int window, int seconds,
        ProcessPriorityClass priority = ProcessPriorityClass.Normal)
    {
        var group = new PlayerGroup();
        // Even counts, so every process fills its rooms of two.
        int each = mode == "attack" ? Math.Max(1, players / processes) : Math.Max(2, players / processes / 2 * 2);
        for (int p = 0; p < processes; p++)
        {
            int count = p == processes - 1 ? Math.Max(mode == "attack" ? 1 : 2, players - each * (processes - 1)) : each;
            var start = Dotnet.Start(typeof(PlayerGroup).Assembly.Location,
                [client == "lean" ? "lean-player" : "player", "--hub", hubs, "--index", p.ToString(CultureInfo.InvariantCulture), "--players", count.ToString(CultureInfo.InvariantCulture),
                 "--mode", mode, "--rate", rate.ToString(CultureInfo.InvariantCulture), "--window", window.ToString(CultureInfo.InvariantCulture),
                 "--seconds", seconds.ToString(CultureInfo.InvariantCulture)]);
            start.RedirectStandardInput = true;
            start.RedirectStandardOutput = true;
            var process = Process.Start(start) ?? throw new InvalidOperationException("a player process did not start");
            if (priority != ProcessPriorityClass.Normal) process.PriorityClass = priority;
            var lines = new Queue<string>();
            var arrived = new SemaphoreSlim(0);
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line) return;
                if (!line.StartsWith("ready", StringComparison.Ordinal) && !line.StartsWith("result", StringComparison.Ordinal))
                {
                    Console.WriteLine($"  players {p}: {line}");
                    return;
                }
                lock (lines) lines.Enqueue(line);
                arrived.Release();
            };
            process.BeginOutputReadLine();
            group._processes.Add((process, lines, arrived));
        }
        await group.NextLinesAsync("ready", TimeSpan.FromMinutes(4));
        return group;
    }

    /// <summary>From the last collection (lean players only): how late each ping was sent against its time, in ms.</summary>
    public LatencyHistogram Late { get; private set; } = new();

    /// <summary>From the last collection (lean players only): how long each turn of a player loop was busy, in ms.</summary>
    public LatencyHistogram Turns { get; private set; } = new();

    /// <summary>The time the group's threads spent ready to run but waiting for a processor so far, in seconds.</summary>
    public double WaitingSeconds() => _processes.Sum(p => p.Process.HasExited ? 0 : ProcessCpu.WaitingSeconds(p.Process.Id));

    public Task GoAsync() => TellAsync("go");

    public Task MarkAsync() => TellAsync("mark");

    public async Task<LatencyHistogram> CollectAsync() => (await CollectSegmentsAsync())[0];

    /// <summary>The first and the last stretch of measurement.</summary>
    public async Task<(LatencyHistogram First, LatencyHistogram Last)> CollectHalvesAsync()
    {
        var segments = await CollectSegmentsAsync();
        return (segments[0], segments[^1]);
    }

    public async Task<long> CollectCountsAsync()
    {
        await TellAsync("stop");
        var lines = await NextLinesAsync("result", TimeSpan.FromSeconds(30));
        return lines.Sum(l => long.Parse(l["result ".Length..], CultureInfo.InvariantCulture));
    }

    private async Task<List<LatencyHistogram>> CollectSegmentsAsync()
    {
        await TellAsync("stop");
        var lines = await NextLinesAsync("result", TimeSpan.FromSeconds(60));
        var merged = new List<LatencyHistogram>();
        Late = new LatencyHistogram();
        Turns = new LatencyHistogram();
        foreach (var line in lines)
        {
            // The lean players add, after ';', how late their pings went and how long their loop's turns were.
            var parts = line.Length > "result ".Length ? line["result ".Length..].Split(';') : [""];
            if (parts.Length == 3)
            {
                Late.Merge(LatencyHistogram.FromText(parts[1]));
                Turns.Merge(LatencyHistogram.FromText(parts[2]));
            }
            var segments = parts[0].Split('|');
            for (int i = 0; i < segments.Length; i++)
            {
                if (merged.Count <= i) merged.Add(new LatencyHistogram());
                merged[i].Merge(LatencyHistogram.FromText(segments[i]));
            }
        }
        return merged;
    }

    private async Task TellAsync(params string[] commands)
    {
        foreach (var command in commands)
            foreach (var (process, _, _) in _processes)
            {
                await process.StandardInput.WriteLineAsync(command);
                await process.StandardInput.FlushAsync();
            }
    }

    private async Task<List<string>> NextLinesAsync(string start, TimeSpan timeout)
    {
        var lines = new List<string>();
        foreach (var (process, queue, arrived) in _processes)
        {
            var give = DateTime.UtcNow + timeout;
            while (!await arrived.WaitAsync(TimeSpan.FromSeconds(1)))
                if (process.HasExited || DateTime.UtcNow > give) throw new TimeoutException($"a player process gave no \"{start}\" (exited: {process.HasExited})");
            lock (queue) lines.Add(queue.Dequeue());
        }
        return lines;
    }

    public async Task QuitAsync()
    {
        await TellAsync("quit");
        foreach (var (process, _, _) in _processes)
            if (!process.WaitForExit(TimeSpan.FromSeconds(20))) process.Kill();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var (process, _, _) in _processes)
        {
            if (!process.HasExited) process.Kill();
            await process.WaitForExitAsync();
            process.Dispose();
        }
    }
}
