/*
 * Talks to the room hub over a plain SignalR connection and turns the service's callbacks into
 * lines of text in Journal. ConnectAsync builds the connection, has the constructor register the
 * handlers and only then starts it, so an early message finds its handler. Tests send through the
 * helpers or through Connection itself, then wait on Journal for the answer.
 */
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using MiniGolf.Contract;

namespace MiniGolf.Server.Tests;

/// <summary>A client that speaks the service's wire protocol directly, to send what the game never would.</summary>
public sealed class RawClient : IDisposable
{
    private RawClient(HubConnection connection)
    {
        Connection = connection;
        // SignalR finds handlers by method name and argument types, so both must match the
        // contract or the message never reaches the journal.
        connection.On<string>(nameof(IRoomClient.Refused), r => Journal.Add($"refused: {r}"));
        connection.On<string>(nameof(IRoomClient.Closing), r => Journal.Add($"closing: {r}"));
        connection.On(nameof(IRoomClient.Welcome), () => Journal.Add("welcome"));
        connection.On<RoomState>(nameof(IRoomClient.JoinedRoom), room => Journal.Add($"joined {room.Name} as {room.LocalPlayerID}"));
        connection.On(nameof(IRoomClient.RandomJoinFailed), () => Journal.Add("join failed random"));
        connection.On(nameof(IRoomClient.CreateRoomFailed), () => Journal.Add("join failed create"));
        connection.On<RemoteCall>(nameof(IRoomClient.RemoteCall), call => Journal.Add($"call {call.MethodName}({string.Join(",", call.Args)}) from {call.SenderID}"));
        connection.Closed += e =>
        {
            // The exception is null on a clean close, which leaves the line as "closed: " with
            // nothing after it.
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
                // SignalR allows negotiation to be skipped only when WebSockets is the sole
                // transport, so these two settings belong together.
                o.SkipNegotiation = true;
                o.Transports = HttpTransportType.WebSockets;
                if (from is not null) o.WebSocketFactory = (context, cancel) => LoopbackWebSocket.ConnectFromAsync(context.Uri, from, cancel);
            })
            .Build();
        var client = new RawClient(connection);
        await connection.StartAsync();
        // Greeting here also waits for the welcome. A test that expects its greeting to be refused
        // should pass null and send Hello through Connection.
        if (hello is not null)
        {
            await connection.SendAsync(nameof(IRoomHub.Hello), hello);
            await client.Journal.WaitFor("welcome");
        }
        return client;
    }

    public async Task CreateRoomAsync()
    {
        await Connection.SendAsync(nameof(IRoomHub.CreateRoom), new CreateRoomRequest(null, 2, true, true));
        // Waits on the start of the line, because the room's name, which follows, is not known
        // beforehand.
        await Journal.WaitForStart("joined");
    }

    /// <summary>
    /// The target is a bare int and the cast checks nothing, so a test can send a value that
    /// RpcTarget does not define.
    /// </summary>
    public Task SendCallAsync(int target, int view, string method, int[] args) => Connection.SendAsync(nameof(IRoomHub.RemoteCall), new RemoteCall(0, (RpcTarget)target, view, method, args));

    /// <summary>
    /// Starts the close without waiting for it, so the connection may still be open for a moment
    /// afterwards.
    /// </summary>
    public void Dispose() => _ = Connection.DisposeAsync();
}
