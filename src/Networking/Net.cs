namespace MiniGolf.Networking;

/// <summary>The process-wide access point to the networking client.</summary>
public static class Net
{
    /// <summary>The one networking client of the process.</summary>
    public static NetworkClient Client { get; } = new();
}
