namespace MiniGolf.Engine;

/// <summary>Where the engine and the game write their progress: plain lines.</summary>
public interface ILog
{
    void Write(LogLevel level, string line);
}

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
