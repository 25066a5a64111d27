namespace MiniGolf.Server.Tests;

/// <summary>Waiting for something that arrives over the network. The timeout only keeps a broken test from hanging.</summary>
public static class Eventually
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public static async Task Until(Func<bool> condition, string what)
    {
        var give = DateTime.UtcNow + Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > give) Assert.Fail($"Gave up waiting for {what}");
            await Task.Delay(5);
        }
    }
}
