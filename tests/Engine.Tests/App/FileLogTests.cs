/*
 * Checks the log file's format, its rotation by size and that a failing log does no harm to its
 * caller or to other logs. Files are written to a temporary folder and read back as text.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using MiniGolf.Engine.Tests.Settings;

namespace MiniGolf.Engine.Tests.App;

public sealed class FileLogTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Lines_are_appended_across_logs_with_time_and_level_and_line_breaks_stay_in_one_entry()
    {
        var path = _temp.Combine("game.log");
        // A fixed clock makes the stamp exact; the 10 milliseconds appear as .010.
        var time = new DateTime(2024, 5, 6, 7, 8, 9, 10, DateTimeKind.Utc);
        new FileLog(path, utcNow: () => time).Write(LogLevel.Info, "started");
        // A second log on the same path must append. The line break becomes an indented
        // continuation, so a line starting with a stamp starts an entry.
        new FileLog(path, utcNow: () => time).Write(LogLevel.Error, "two\nlines");

        Assert.Equal(
            ["2024-05-06T07:08:09.010Z INFO  started", "2024-05-06T07:08:09.010Z ERROR two", "    lines"],
            File.ReadAllLines(path));
    }

    [Fact]
    public void A_full_log_is_moved_to_dot_1_and_a_new_one_started()
    {
        var path = _temp.Combine("game.log");
        var log = new FileLog(path, maxBytes: 200);
        for (int i = 0; i < 30; i++) log.Write(LogLevel.Info, $"line {i:D2} of the round");

        var current = File.ReadAllLines(path);
        var previous = File.ReadAllLines(path + ".1");
        Assert.EndsWith("line 29 of the round", current[^1], StringComparison.Ordinal);
        // A file may pass the limit by the entry that fills it, hence the 60 bytes of slack.
        Assert.True(new FileInfo(path).Length < 200 + 60);
        Assert.True(new FileInfo(path + ".1").Length >= 200);
        // Only one old file is kept, and nothing between it and the current one is missing.
        Assert.Equal(2, Directory.GetFiles(_temp.Path).Length);
        Assert.Equal(Number(previous[^1]) + 1, Number(current[0]));
    }

    [Fact]
    public void Logging_never_throws_and_a_broken_log_does_not_stop_the_others()
    {
        var unwritable = new FileLog(_temp.Path); // a folder, not a file
        var memory = new MemoryLog();
        // The memory log comes last, so it hears the line only if both failures before it were
        // contained.
        var tee = new TeeLog(new ThrowingLog(), unwritable, memory);

        tee.Write(LogLevel.Warning, "still heard");
        unwritable.Write(LogLevel.Info, "into the void");

        Assert.Contains("still heard", memory.Lines);
    }

    /// <summary>
    /// Takes the counter out of a "line NN of the round" entry.
    /// </summary>
    private static int Number(string line) =>
        int.Parse(Regex.Match(line, @"line (\d+) of").Groups[1].Value, CultureInfo.InvariantCulture);

    private sealed class ThrowingLog : ILog
    {
        public void Write(LogLevel level, string line) => throw new InvalidOperationException("broken");
    }
}
