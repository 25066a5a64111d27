using System.Threading.Channels;
using Microsoft.Extensions.Logging;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// Hands the log lines of the service running inside the game to the game's log, information and up. The
/// lines go through a bounded queue written out by a task of its own, so the service never waits for
/// the game's log; when the log falls far behind, lines are dropped.
/// </summary>
internal sealed class LogLineProvider : ILoggerProvider
{
    private const int QueueLength = 2048;

    private readonly Channel<string> _lines = Channel.CreateBounded<string>(new BoundedChannelOptions(QueueLength)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.DropWrite,
    });

    public LogLineProvider(Action<string> write) => _ = Task.Run(async () =>
    {
        await foreach (var line in _lines.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            try { write(line); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { /* the game's log has gone */ }
        }
    });

    public ILogger CreateLogger(string categoryName) => new LineLogger(_lines.Writer, categoryName);

    public void Dispose() => _lines.Writer.TryComplete();

    private sealed class LineLogger(ChannelWriter<string> lines, string category) : ILogger
    {
        private readonly bool _ours = category.StartsWith("MiniGolf", StringComparison.Ordinal);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= (_ours ? LogLevel.Information : LogLevel.Warning);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            lines.TryWrite($"Room service: {formatter(state, exception)}");
        }
    }
}
