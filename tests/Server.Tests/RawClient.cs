using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using MiniGolf.Server.Hosting;

namespace MiniGolf.Server.Tests;

/// <summary>A client that speaks the service's wire protocol directly, to send what the game never would.</summary>
public sealed class RawClient : IDisposable
{
    private RawClient(HubConnection connection)
    {
        Connection = connection;
        connection.On<string>(WireNames.Refused, r => Journal.Add($"refused: {r}"));
        connection.On<string>(WireNames.Closing, r => Journal.Add($"closing: {r}"));
        connection.On(WireNames.Welcome, () => Journal.Add("welcome"));
        connection.On<string, int, bool, bool, int[], int, int, int>(WireNames.Joined, (name, _, _, _, _, _, local, _) => Journal.Add($"joined {name} as {local}"));
        connection.On<bool>(WireNames.JoinFailed, random => Journal.Add($"join failed {(random ? "random" : "create")}"));
        connection.On<int, int, string, int[]>(WireNames.Call, (sender, view, method, args) => Journal.Add($"call {method}({string.Join(",", args)}) from {sender}"));
        connection.Closed += e =>
        {
            Journal.Add($"closed: {e?.Message}");
            return Task.CompletedTask;
        };
    }

    public HubConnection Connection { get; }
    public Journal Journal { get; } = new();

    /// <summary>
    /// Connects to <paramref name="hub"/> from the loopback address <paramref name="from"/> (127.0.0.1
    /// when null; any 127.x.y.z works, so a test can play several machines) and says <paramref name="hello"/>
    /// (nothing when null).
    /// </summary>
    public static async Task<RawClient> ConnectAsync(Uri hub, string? hello = "2.5f", IPAddress? from = null)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(hub, o =>
            {
                o.SkipNegotiation = true;
                o.Transports = HttpTransportType.WebSockets;
                if (from is not null) o.WebSocketFactory = (context, cancel) => LoopbackWebSocket.ConnectFromAsync(context.Uri, from, cancel);
            })
            .Build();
        var client = new RawClient(connection);
        await connection.StartAsync();
        if (hello is not null)
        {
            await connection.SendAsync(WireNames.Hello, hello);
            await client.Journal.WaitFor("welcome");
        }
        return client;
    }

    public async Task CreateRoomAsync()
    {
        await Connection.SendAsync(WireNames.CreateRoom, null, 2, true, true);
        await Journal.WaitForStart("joined");
    }

    public Task SendCallAsync(int target, int view, string method, int[] args) => Connection.SendAsync(WireNames.SendCall, target, view, method, args);

    public void Dispose() => _ = Connection.DisposeAsync();
}
