using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace MiniGolf.FrameBench;

/// <summary>
/// What is being allocated, by type: the runtime's allocation ticks (one event about every 100 KB
/// allocated, naming the type that crossed it), counted while <see cref="Counting"/> is on. For finding
/// what a steady frame still allocates: `--alloc-types`.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly ConcurrentDictionary<string, long> _bytes = new();

    public volatile bool Counting;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!Counting || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName");
        int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        var type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 && e.Payload[amountAt] is ulong a ? (long)a : 100_000;
        _bytes.AddOrUpdate(type, amount, (_, old) => old + amount);
    }

    public void Print(TextWriter o)
    {
        long total = _bytes.Values.Sum();
        o.WriteLine($"allocation ticks by type (about every 100 KB, steady frames only; {total / 1024} KB sampled):");
        foreach (var (type, bytes) in _bytes.OrderByDescending(p => p.Value).Take(25))
            o.WriteLine($"  {bytes * 100.0 / Math.Max(1, total),5:F1}%  {type}");
    }
}
