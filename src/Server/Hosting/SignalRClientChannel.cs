using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;
using MiniGolf.Contract;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// A client channel over one SignalR connection. Messages are queued and handed to the connection one
/// after the other, in the order the service made them, by whichever thread finds no one else sending:
/// usually the one that made the message, at once, without waking another thread (or, when the service
/// makes every client's messages on one thread, a pool thread, so that one thread only queues). Messages
/// that queue up meanwhile go out with one flush (see <see cref="CoalescingWriter"/>). A client that
/// falls too far behind is dropped.
/// </summary>
internal sealed class SignalRClientChannel : IClientChannel
{
    /// <summary>Most messages written before a flush, however many more are waiting.</summary>
    private const int MostHeldBack = 64;

    private readonly ConcurrentQueue<Outgoing> _queue = new();
    private readonly IRoomClient _client;
    private readonly HubCallerContext _context;
    private readonly CoalescingWriter? _writer;
    private readonly int _capacity;
    private readonly bool _sendOnPool;
    private readonly ILogger _log;
    private int _waiting;
    private int _sending;
    private int _heldBack;
    private int _closing;
    private volatile bool _stopped;

    public SignalRClientChannel(IRoomClient client, HubCallerContext context, CoalescingWriter? writer, int capacity, bool sendOnPool, ILogger log)
    {
        _sendOnPool = sendOnPool;
        _client = client;
        _context = context;
        _writer = writer;
        _capacity = capacity;
        _log = log;
    }

    /// <summary>What one message to the client is, kept until it is handed to the connection.</summary>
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
        Enqueue(new(Kind.Closing, Payload: reason));
    }

    private void Post(Outgoing message)
    {
        if (Volatile.Read(ref _closing) == 0) Enqueue(message);
    }

    private void Enqueue(Outgoing message)
    {
        if (_stopped) return;
        if (Interlocked.Increment(ref _waiting) > _capacity)
        {
            // The client reads too slowly: it cannot be told in order any more, so it goes.
            Interlocked.Decrement(ref _waiting);
            Interlocked.Exchange(ref _closing, 1);
            if (!_stopped) _log.LogWarning("Connection {Connection} dropped: it fell behind", _context.ConnectionId);
            Stop();
            _context.Abort();
            return;
        }
        _queue.Enqueue(message);
        if (Interlocked.CompareExchange(ref _sending, 1, 0) != 0) return;
        if (_sendOnPool) ThreadPool.UnsafeQueueUserWorkItem(static c => c.Drain(), this, preferLocal: false);
        else Drain();
    }

    /// <summary>
    /// Hands the queue to the connection, the only sender while it runs. A message the connection cannot
    /// take at once (its buffer is full, or a ping is being written) is waited for on another thread.
    /// </summary>
    private void Drain()
    {
        while (true)
        {
            while (_queue.TryDequeue(out var message))
            {
                Interlocked.Decrement(ref _waiting);
                if (_stopped) continue;
                var more = !_queue.IsEmpty && ++_heldBack < MostHeldBack;
                if (!more) _heldBack = 0;
                if (_writer is not null) _writer.HoldFlushes = more;
                Task sent;
                try { sent = Send(message); }
                catch (Exception e) { sent = Task.FromException(e); }
                if (message.Kind == Kind.Closing)
                {
                    Stop();
                    _ = CloseAfterAsync(sent);
                }
                if (!sent.IsCompletedSuccessfully)
                {
                    _ = DrainAfterAsync(sent);
                    return;
                }
            }
            Volatile.Write(ref _sending, 0);
            if (_queue.IsEmpty || Interlocked.CompareExchange(ref _sending, 1, 0) != 0) return;
        }
    }

    private async Task DrainAfterAsync(Task sending)
    {
        try { await sending.ConfigureAwait(false); }
        catch (Exception e)
        {
            _log.LogDebug(e, "Sending to connection {Connection} stopped", _context.ConnectionId);
            Stop();
        }
        Drain();
    }

    /// <summary>
    /// The reason for closing has been handed to the connection, after everything before it. Cutting the
    /// connection at once could drop it unsent: the client closes when it reads it, and one that does not
    /// is cut off after a short grace.
    /// </summary>
    private async Task CloseAfterAsync(Task sending)
    {
        try
        {
            await sending.ConfigureAwait(false);
            await Task.Delay(CloseGrace, _context.ConnectionAborted).ConfigureAwait(false);
        }
        catch (Exception) { /* the client has gone, or could not be told */ }
        _context.Abort();
    }

    /// <summary>Nothing more is sent; whatever is still queued is let go.</summary>
    private void Stop()
    {
        _stopped = true;
        if (_writer is not null) _writer.HoldFlushes = false;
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
        Stop();
    }
}
