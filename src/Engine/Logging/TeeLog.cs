namespace MiniGolf.Engine;

/// <summary>
/// Sends every line to several logs (the console and the log file, say). A log that throws is
/// skipped for that line; the others still get it. Disposing it disposes the logs it holds.
/// </summary>
public sealed class TeeLog(params IReadOnlyList<ILog> logs) : ILog, IDisposable
{
    public IReadOnlyList<ILog> Logs { get; } = [.. logs];

    public void Write(LogLevel level, string line)
    {
        foreach (var log in Logs)
        {
            try { log.Write(level, line); }
            catch (Exception)
            {
                // A broken log must not stop the game or the other logs.
            }
        }
    }

    public void Dispose()
    {
        foreach (var log in Logs)
        {
            try { (log as IDisposable)?.Dispose(); }
            catch (Exception)
            {
                // Closing down: nothing useful to do with it.
            }
        }
    }
}
