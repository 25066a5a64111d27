/*
 * Passes a host's log lines on to a single text callback, with one logger per category deciding by
 * the category's name which levels get through.
 */
using Microsoft.Extensions.Logging;

namespace MiniGolf.Networking.Online;

/// <summary>Hands the log lines of the service running in the game to the game's log, information and up.</summary>
internal sealed class LogLineProvider(Action<string> write) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new LineLogger(write, categoryName);

    public void Dispose() { }

    private sealed class LineLogger(Action<string> write, string category) : ILogger
    {
        private readonly bool _ours = category.StartsWith("MiniGolf", StringComparison.Ordinal);

        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        /// <summary>
        /// A category starting with "MiniGolf" passes from Information up, others from Warning up,
        /// so an Information line from the web framework is dropped.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= (_ours ? LogLevel.Information : LogLevel.Warning);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // Checked here too, since a caller may log without asking IsEnabled first.
            if (!IsEnabled(logLevel)) return;
            write($"Room service: {formatter(state, exception)}");
        }
    }
}
