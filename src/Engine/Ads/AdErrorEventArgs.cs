namespace MiniGolf.Engine;

/// <summary>Why an ad failed to load or to show.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}
