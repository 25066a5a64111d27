/*
 * Collects lines in memory in the order written, each with its level.
 */
namespace MiniGolf.Engine;

/// <summary>Keeps every line, for tests that check what was logged.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Line)> _lines = [];

    /// <summary>
    /// A live view, not a copy: later writes show up in it.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Line)> Entries => _lines;
    public IEnumerable<string> Lines => _lines.Select(l => l.Line);

    public void Write(LogLevel level, string line)
    {
        lock (_lines) _lines.Add((level, line));
    }

    /// <summary>
    /// Case-sensitive, and matches the text only, not the level.
    /// </summary>
    public bool Contains(string fragment) => _lines.Any(l => l.Line.Contains(fragment, StringComparison.Ordinal));
}
