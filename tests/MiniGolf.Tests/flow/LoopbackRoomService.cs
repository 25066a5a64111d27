using Microsoft.Extensions.Logging;
using MiniGolf.Server.Hosting;

namespace MiniGolf.Tests.flow;

/// <summary>
/// One room service on a free loopback port for the whole test run, for games that play as shipped:
/// their main menu connects to it (and makes its room of one) before single play goes offline.
/// </summary>
internal static class LoopbackRoomService
{
    private static readonly Lazy<RoomServer> Server = new(() => RoomServer.StartAsync(new RoomServerOptions
    {
        Listen = "http://127.0.0.1:0",
        HandleProcessSignals = false,
        ConfigureLogging = l => l.ClearProviders(),
    }).GetAwaiter().GetResult());

    /// <summary>The service's address, as the game's --server option takes it.</summary>
    public static string Address => Server.Value.HubAddress.ToString();
}
