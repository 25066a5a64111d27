/*
 * Runs a separate room server for each test of a derived class. The test framework awaits
 * InitializeAsync before the test body and DisposeAsync after it, so Server and the properties
 * reading it are usable only in between. Players and other disposables go into one shared list,
 * which is emptied of its connections before the server stops.
 */
using Microsoft.Extensions.Logging;
using MiniGolf.Server.Hosting;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Tests;

/// <summary>A room service of its own for each test, on a free loopback port, and the players the test made.</summary>
public abstract class ServiceTestBase : IAsyncLifetime
{
    private readonly List<IDisposable> _players = [];

    protected RoomServer Server { get; private set; } = null!;
    protected RoomService Service => Server.Service;
    protected Uri Hub => Server.HubAddress;

    protected virtual RoomServiceLimits Limits => new();

    public async Task InitializeAsync()
    {
        Server = await RoomServer.StartAsync(new RoomServerOptions
        {
            Listen = "http://127.0.0.1:0",
            Limits = Limits,
            ConfigureLogging = l => { l.ClearProviders(); if (Environment.GetEnvironmentVariable("SERVER_TEST_LOG") is not null) l.AddConsole().SetMinimumLevel(LogLevel.Debug).AddFilter("Microsoft.AspNetCore", LogLevel.Debug); },
        });
    }

    public async Task DisposeAsync()
    {
        foreach (var p in _players) p.Dispose();
        await Server.DisposeAsync();
    }

    protected async Task<TransportPlayer> Player(string gameVersion = "2.5f")
    {
        var player = await TransportPlayer.ConnectAsync(Hub, gameVersion);
        // The lock lets a test connect several players in parallel, because List does not support
        // concurrent adds.
        lock (_players) _players.Add(player);
        return player;
    }

    protected T Keep<T>(T disposable) where T : IDisposable
    {
        lock (_players) _players.Add(disposable);
        return disposable;
    }
}
