using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using MiniGolf.Contract;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// A client channel over one SignalR connection: messages are queued and sent one after the other by
/// a single pump, so the client sees them in the order the service made them. A client that falls
/// too far behind is dropped.
/// </summary>
internal sealed class SignalRClientChannel : IClientChannel
{
    private readonly Channel<Outgoing> _out;
    private readonly IRoomClient _client;
    private readonly HubCallerContext _context;
    private readonly ILogger _log;
    private int _closing;

    public SignalRClientChannel(IRoomClient client, HubCallerContext context, int capacity, ILogger log)
    {
        _client = client;
        _context = context;
        _log = log;
        _out = Channel.CreateBounded<Outgoing>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        Pump = Task.Run(PumpAsync);
    }

    /// <summary>Ends when everything queued has gone out (or the connection is gone).</summary>
    public Task Pump { get; }

    /// <summary>What one message to the client is, kept until the pump sends it.</summary>
    private enum Kind { Welcome, JoinedRoom, RandomJoinFailed, CreateRoomFailed, PlayerEntered, PlayerLeft, MasterClientChanged, RoomSceneChanged, RemoteCall, Refused, Closing }

    /// <summary>A queued message: its kind, its number (a player or a scene) and its payload.</summary>
    private readonly record struct Outgoing(Kind Kind, int Number = 0, object? Payload = null);

    public void Welcome() => Post(new(Kind.Welcome));
    public void JoinedRoom(RoomState room) => Post(new(Kind.JoinedRoom, Payload: room));
    public void RandomJoinFailed() => Post(new(Kind.RandomJoinFailed));
    public void CreateRoomFailed() => Post(new(Kind.CreateRoomFailed));
    public void PlayerEntered(int playerID) => Post(new(Kind.PlayerEntered, playerID));
    public void PlayerLeft(int playerID) => Post(new(Kind.PlayerLeft, playerID));
    public void MasterClientChanged(int playerID) => Post(new(Kind.MasterClientChanged, playerID));
    public void RoomSceneChanged(int sceneIndex) => Post(new(Kind.RoomSceneChanged, sceneIndex));
    // the target does not matter to the one who gets the call: it is told as "others"
    public void RemoteCall(int senderID, int viewID, string methodName, int[] args) =>
        Post(new(Kind.RemoteCall, Payload: new RemoteCall(senderID, RpcTarget.Others, viewID, methodName, args)));
    public void Refused(string reason) => Post(new(Kind.Refused, Payload: reason));

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        if (!_out.Writer.TryWrite(new(Kind.Closing, Payload: reason))) _context.Abort();
        _out.Writer.TryComplete();
    }

    private void Post(Outgoing message)
    {
        if (Volatile.Read(ref _closing) != 0) return;
        if (_out.Writer.TryWrite(message)) return;
        // The client reads too slowly: it cannot be told in order any more, so it goes.
        _log.LogWarning("Connection {Connection} dropped: it fell behind", _context.ConnectionId);
        Interlocked.Exchange(ref _closing, 1);
        _out.Writer.TryComplete();
        _context.Abort();
    }

    private async Task PumpAsync()
    {
        try
        {
            await foreach (var message in _out.Reader.ReadAllAsync().ConfigureAwait(false))
                await Send(message).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            _log.LogDebug(e, "Sending to connection {Connection} stopped", _context.ConnectionId);
        }
        if (Volatile.Read(ref _closing) == 0) return;
        // Everything queued has been handed to the connection, the reason for closing last. Cutting the
        // connection at once could drop that reason unsent: the client closes when it reads it, and one
        // that does not is cut off after a short grace.
        try { await Task.Delay(CloseGrace, _context.ConnectionAborted).ConfigureAwait(false); }
        catch (OperationCanceledException) { /* the client has gone */ }
        _context.Abort();
    }

    private Task Send(Outgoing m) => m.Kind switch
    {
        Kind.Welcome => _client.Welcome(),
        Kind.JoinedRoom => _client.JoinedRoom((RoomState)m.Payload!),
        Kind.RandomJoinFailed => _client.RandomJoinFailed(),
        Kind.CreateRoomFailed => _client.CreateRoomFailed(),
        Kind.PlayerEntered => _client.PlayerEntered(m.Number),
        Kind.PlayerLeft => _client.PlayerLeft(m.Number),
        Kind.MasterClientChanged => _client.MasterClientChanged(m.Number),
        Kind.RoomSceneChanged => _client.RoomSceneChanged(m.Number),
        Kind.RemoteCall => _client.RemoteCall((RemoteCall)m.Payload!),
        Kind.Refused => _client.Refused((string)m.Payload!),
        _ => _client.Closing((string)m.Payload!),
    };

    /// <summary>How long a client told the connection is closing has to close it itself.</summary>
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(1);

    /// <summary>The connection has gone: nothing more is sent.</summary>
    public void Drop()
    {
        Interlocked.Exchange(ref _closing, 1);
        _out.Writer.TryComplete();
    }
}
