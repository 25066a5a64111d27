namespace MiniGolf.Engine;

/// <summary>Plain lines to the console; warnings and errors go to standard error.</summary>
public sealed class ConsoleLog : ILog
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Info) Console.Out.WriteLine(line);
        else Console.Error.WriteLine($"{level}: {line}");
    }
}
