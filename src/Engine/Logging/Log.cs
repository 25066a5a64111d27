/*
 * Forwards lines to the current world's log, or to the console while there is none.
 */
namespace MiniGolf.Engine;

/// <summary>The running world's log (see <see cref="ILog"/>).</summary>
public static class Log
{
    public static void Info(string line) => Sink.Write(LogLevel.Info, line);
    public static void Warning(string line) => Sink.Write(LogLevel.Warning, line);
    public static void Error(string line) => Sink.Write(LogLevel.Error, line);

    /// <summary>
    /// Looked up on each call, so output follows the current world.
    /// </summary>
    private static ILog Sink => World.HasCurrent ? World.Current.Log : Fallback;
    private static readonly ILog Fallback = new ConsoleLog();
}
