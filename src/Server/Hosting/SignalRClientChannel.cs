using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// A client channel over one SignalR connection: messages are queued and sent one after the other by
/// a single pump, so the client sees them in the order the service made them. A client that falls
/// too far behind is dropped.
/// </summary>
internal sealed class SignalRClientChannel : IClientChannel
{
    private readonly Channel<(string Method, object?[] Args)> _out;
    private readonly IClientProxy _client;
    private readonly HubCallerContext _context;
    private readonly ILogger _log;
    private int _closing;

    public SignalRClientChannel(IClientProxy client, HubCallerContext context, int capacity, ILogger log)
    {
        _client = client;
        _context = context;
        _log = log;
        _out = Channel.CreateBounded<(string, object?[])>(new BoundedChannelOptions(capacity) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        Pump = Task.Run(PumpAsync);
    }

    /// <summary>Ends when everything queued has gone out (or the connection is gone).</summary>
    public Task Pump { get; }

    /// <summary>Boxed small numbers (player, view and scene IDs, most arguments), made once, so relaying a call boxes nothing.</summary>
    private static readonly object[] SmallNumbers = [.. Enumerable.Range(0, 4096).Select(static i => (object)i)];
    private static readonly object True = true, False = false;

    private static object Box(int value) => (uint)value < (uint)SmallNumbers.Length ? SmallNumbers[value] : value;

    private static object Box(bool value) => value ? True : False;

    public void Welcome() => Post(WireNames.Welcome, []);
    public void JoinedRoom(RoomState room) => Post(WireNames.Joined, [room.Name, Box(room.MaxPlayers), Box(room.IsOpen), Box(room.IsVisible),
        room.PlayerIDs.ToArray(), Box(room.MasterClientID), Box(room.LocalPlayerID), Box(room.SceneIndex)]);
    public void JoinFailed(bool random) => Post(WireNames.JoinFailed, [Box(random)]);
    public void PlayerEntered(int playerID) => Post(WireNames.PlayerEntered, [Box(playerID)]);
    public void PlayerLeft(int playerID) => Post(WireNames.PlayerLeft, [Box(playerID)]);
    public void MasterClientChanged(int playerID) => Post(WireNames.MasterChanged, [Box(playerID)]);
    public void SceneChanged(int sceneIndex) => Post(WireNames.SceneChanged, [Box(sceneIndex)]);
    public void RemoteCall(int senderID, int viewID, string methodName, int[] args) => Post(WireNames.Call, [Box(senderID), Box(viewID), methodName, args]);
    public void Refused(string reason) => Post(WireNames.Refused, [reason]);

    public void Close(string reason)
    {
        if (Interlocked.Exchange(ref _closing, 1) != 0) return;
        if (!_out.Writer.TryWrite((WireNames.Closing, [reason]))) _context.Abort();
        _out.Writer.TryComplete();
    }

    private void Post(string method, object?[] args)
    {
        if (Volatile.Read(ref _closing) != 0) return;
        if (_out.Writer.TryWrite((method, args))) return;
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
            await foreach (var (method, args) in _out.Reader.ReadAllAsync().ConfigureAwait(false))
                await _client.SendCoreAsync(method, args).ConfigureAwait(false);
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

    /// <summary>How long a client told the connection is closing has to close it itself.</summary>
    private static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(1);

    /// <summary>The connection has gone: nothing more is sent.</summary>
    public void Drop()
    {
        Interlocked.Exchange(ref _closing, 1);
        _out.Writer.TryComplete();
    }
}
