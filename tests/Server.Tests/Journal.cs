/*
 * Collects lines from several threads under one lock and lets tests poll for them through
 * Eventually.
 */
namespace MiniGolf.Server.Tests;

/// <summary>A thread-safe list of what happened, in order.</summary>
public sealed class Journal
{
    private readonly List<string> _lines = [];

    public void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        // Returns a copy, so callers can enumerate it while others add.
        get { lock (_lines) return [.. _lines]; }
    }

    public bool Has(string line) => Lines.Contains(line);

    public bool HasStart(string start) => Lines.Any(l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>
    /// The message is built when the wait starts, so it lists the lines of that moment.
    /// </summary>
    public Task WaitFor(string line) => Eventually.Until(() => Has(line), $"\"{line}\" in [{string.Join(", ", Lines)}]");

    public Task WaitForStart(string start) => Eventually.Until(() => HasStart(start), $"a line starting \"{start}\" in [{string.Join(", ", Lines)}]");
}
