/*
 * Gives any ILog one shorthand per level, each passing its line unchanged to that log's Write.
 */
namespace MiniGolf.Engine;

public static class LogExtensions
{
    public static void Info(this ILog log, string line) => log.Write(LogLevel.Info, line);
    public static void Warning(this ILog log, string line) => log.Write(LogLevel.Warning, line);
    public static void Error(this ILog log, string line) => log.Write(LogLevel.Error, line);
}
