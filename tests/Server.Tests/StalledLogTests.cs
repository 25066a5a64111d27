/*
 * Starts the server as a child process with its output redirected to pipes that stay unread, then
 * produces enough log lines to fill them. The test waits for the health endpoint, runs many rounds
 * of players joining and leaving, and finally checks that health, connecting and room creation
 * still answer. The child is killed whatever the outcome.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Microsoft.AspNetCore.SignalR.Client;
using MiniGolf.Contract;

namespace MiniGolf.Server.Tests;

/// <summary>The service on its own, its output a pipe that nobody reads: logging must never make it wait.</summary>
public class StalledLogTests
{
    private sealed record Health(string Status, int Connections);

    [Fact]
    public async Task A_log_reader_that_never_reads_does_not_stop_the_service()
    {
        int port;
        // Binding port 0 makes the system pick a free port; the listener is disposed before the
        // child starts, so the child can bind that number.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MiniGolf.Server.dll"));
        foreach (var a in new[] { "--listen", $"http://127.0.0.1:{port}", "--Logging:LogLevel:MiniGolf=Debug" }) start.ArgumentList.Add(a);
        using var service = Process.Start(start)!;
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}"), Timeout = TimeSpan.FromSeconds(5) };
            await Eventually.Until(() => Answers(http).Result, "the service to start");
            var hub = new Uri($"http://127.0.0.1:{port}{RoomWire.HubPath}");

            // Every join, room and leave writes Debug lines: far more than the pipe holds.
            for (int round = 0; round < 60; round++)
            {
                var players = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => RawClient.ConnectAsync(hub)));
                // SendAsync does not wait for the hub method to finish, so the next loop waits for
                // each player's join report before anyone disconnects.
                foreach (var p in players) await p.Connection.SendAsync(nameof(IRoomHub.JoinOrCreateRoom), new JoinOrCreateRoomRequest(2, true, true));
                foreach (var p in players) await p.Journal.WaitForStart("joined");
                foreach (var p in players) await p.Connection.DisposeAsync();
            }

            var health = await http.GetFromJsonAsync<Health>("/health");
            Assert.Equal("ok", health!.Status);
            using var last = await RawClient.ConnectAsync(hub);
            await last.CreateRoomAsync();
        }
        finally
        {
            // Without this the child would outlive a failed test, since disposing a Process does
            // not end it.
            service.Kill();
            await service.WaitForExitAsync();
        }
    }

    private static async Task<bool> Answers(HttpClient http)
    {
        // A refused connection just means not started yet and gives false, as does an empty or
        // different status.
        try { return (await http.GetFromJsonAsync<Health>("/health"))?.Status == "ok"; }
        catch (HttpRequestException) { return false; }
    }
}
