/*
 * Asks a running service for its health before and after Shutdown, with one player connected at
 * the start, and compares the status and the connection count.
 */
using System.Net.Http.Json;

namespace MiniGolf.Server.Tests;

/// <summary>What "/health" answers while the service runs and once it has begun to shut down.</summary>
public class HealthTests : ServiceTestBase
{
    private sealed record Health(string Status, int Connections);

    [Fact]
    public async Task Health_says_ok_while_serving_and_stopping_once_shutdown_has_begun()
    {
        using var http = new HttpClient { BaseAddress = Server.Address };
        var player = await Player();

        var serving = await http.GetFromJsonAsync<Health>("/health");
        Service.Shutdown("the service is shutting down");
        // HTTP must still answer after Shutdown, with the player already gone from the count.
        var stopping = await http.GetFromJsonAsync<Health>("/health");

        Assert.Equal(new Health("ok", 1), serving);
        Assert.Equal(new Health("stopping", 0), stopping);
        await player.Journal.WaitFor("disconnected");
    }
}
