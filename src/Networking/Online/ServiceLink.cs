/*
 * Carries one connection to the room service through its whole life. Requests made through Hub go
 * into a queue, which RunAsync empties in order once the connection has started; messages from the
 * service arrive as IRoomClient calls and are passed to the events object. Start is called once,
 * after the constructor has queued the greeting. The first of a failed start, a failed send or a
 * closed connection reports the end through ReportEnd, which then calls End. After End the link is
 * silent and cannot be used again.
 */
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using MiniGolf.Contract;

namespace MiniGolf.Networking.Online;

/// <summary>
/// One connection of a <see cref="SignalRTransport"/>, from connecting to its end. It speaks the room
/// service's <see cref="IRoomHub"/> (through <see cref="Hub"/>) and hears its <see cref="IRoomClient"/>.
/// </summary>
internal sealed class ServiceLink : IRoomClient
{
    private const int ShownReasonLength = 120;

    private readonly SignalRTransportOptions _options;
    private readonly INetworkTransportEvents _events;
    /// <summary>
    /// Unbounded, so that making a request never waits, even while the connection is still being
    /// set up. SingleReader holds because only the loop in RunAsync reads, which is why a link must
    /// not be started twice.
    /// </summary>
    private readonly Channel<(string Method, object?[] Args)> _out = Channel.CreateUnbounded<(string, object?[])>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _ended = new();
    private HubConnection? _connection;
    /// <summary>
    /// Set once the service has greeted this client; it decides whether the end counts as a lost
    /// connection or a failed attempt.
    /// </summary>
    private volatile bool _welcomed;
    private volatile string? _closingReason;
    private int _reportedEnd;

    public ServiceLink(SignalRTransportOptions options, string gameVersion, INetworkTransportEvents events)
    {
        _options = options;
        _events = events;
        Hub = new HubRequests(this);
        // Queued before anyone else can reach Hub, so the greeting with the game version is the
        // first message sent.
        _ = Hub.Hello(gameVersion);
    }

    /// <summary>The requests to the service, sent in the order they are made.</summary>
    public IRoomHub Hub { get; }

    public void Start(string address) => _ = Task.Run(() => RunAsync(address));

    private void Send(string method, object?[] args)
    {
        // Writing fails only after End has completed the queue, so a request on an ended link
        // throws straight at its caller.
        if (!_out.Writer.TryWrite((method, args))) throw new InvalidOperationException("the connection has ended");
    }

    /// <summary>Ends the connection; nothing more is reported.</summary>
    public void End()
    {
        if (_ended.IsCancellationRequested) return;
        // Cancelled before the disposal below, so that the Closed event it may raise finds the
        // link already ended and reports nothing. Requests still queued are dropped.
        _ended.Cancel();
        _out.Writer.TryComplete();
        if (_connection is { } connection) _ = connection.DisposeAsync().AsTask().ContinueWith(static _ => { }, TaskScheduler.Default);
    }

    private async Task RunAsync(string address)
    {
        if (HubAddress(address) is not { } uri)
        {
            Log("The service address is not an http or https address");
            ReportEnd(connected: false);
            return;
        }
        var connection = Build(uri);
        _connection = connection;
        // An End that came before the field was set found no connection to dispose, so that is
        // made up for here.
        if (_ended.IsCancellationRequested)
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            return;
        }
        if (!await TryStartAsync(connection).ConfigureAwait(false))
        {
            // A second attempt is made only if the address is on this machine, a host was supplied
            // and the service now runs. Each attempt has its own time limit, so with the default
            // of 10 seconds the two may take 20, plus the service's start.
            var started = _options.LocalService is { } host && LocalRoomService.IsOnThisMachine(uri)
                && await LocalRoomService.TryStartAsync(uri, host, _options.Log).ConfigureAwait(false);
            if (!started || !await TryStartAsync(connection).ConfigureAwait(false))
            {
                ReportEnd(connected: false);
                return;
            }
        }
        try
        {
            // Each send is awaited before the next is taken, which keeps the order. SendCoreAsync
            // waits only for the message to go out, not for the hub method to finish.
            await foreach (var (method, args) in _out.Reader.ReadAllAsync(_ended.Token).ConfigureAwait(false))
                await connection.SendCoreAsync(method, args, _ended.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { /* ended */ }
        catch (ObjectDisposedException) when (_ended.IsCancellationRequested) { /* ended while a message was going out */ }
        catch (Exception e)
        {
            Log($"Sending to the service failed: {e.GetType().Name}");
            ReportEnd(connected: _welcomed);
        }
    }

    private async Task<bool> TryStartAsync(HubConnection connection)
    {
        // Linked to the link's own end, so that End interrupts an attempt without waiting for the
        // timeout.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_ended.Token);
        timeout.CancelAfter(_options.ConnectTimeout);
        try
        {
            await connection.StartAsync(timeout.Token).ConfigureAwait(false);
            return true;
        }
        catch (Exception e) when (!_ended.IsCancellationRequested)
        {
            Log($"Could not reach the service: {e.GetType().Name}");
            return false;
        }
        catch (Exception)
        {
            // The link was ended during the attempt, so the failure is expected and not logged.
            return false;
        }
    }

    private HubConnection Build(Uri uri)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(uri, o =>
            {
                // SignalR allows skipping negotiation only when WebSockets is the sole transport,
                // so this and the next line must change together.
                o.SkipNegotiation = true;
                o.Transports = HttpTransportType.WebSockets;
            })
            .AddMessagePackProtocol()
            .Build();
        connection.ServerTimeout = _options.ServerTimeout;
        connection.HandshakeTimeout = _options.ConnectTimeout;

        // Every message of the service's client interface is heard, by its method's name.
        foreach (var method in typeof(IRoomClient).GetMethods())
        {
            // The parameter types tell SignalR how to read the arguments. Invoking through the
            // interface's method reaches the explicit implementations below; each must return a
            // Task for the cast to hold.
            var types = Array.ConvertAll(method.GetParameters(), static p => p.ParameterType);
            connection.On(method.Name, types, args => (Task)method.Invoke(this, args)!);
        }
        // No automatic reconnect is set up, so a close is final. It is also raised when this side
        // stops the connection, as Closing does.
        connection.Closed += _ =>
        {
            ReportEnd(connected: _welcomed);
            return Task.CompletedTask;
        };
        return connection;
    }

    // ---- what the service says ----

    Task IRoomClient.Welcome()
    {
        _welcomed = true;
        Report(e => e.Connected());
        return Task.CompletedTask;
    }

    Task IRoomClient.JoinedRoom(RoomState room)
    {
        if (room is null)
        {
            Log("The service sent a joined room without the room");
            return Task.CompletedTask;
        }
        // The join is reported before the scene, so the receiver knows its room first. A
        // SceneIndex of 2 gives JoinedRoom and then RoomSceneChanged(2); a SceneIndex of -1 gives
        // JoinedRoom alone.
        Report(e => e.JoinedRoom(room with { PlayerIDs = room.PlayerIDs ?? [] }));
        // A player who joins a room that is already under way follows the master client's scene.
        if (room.SceneIndex >= 0) Report(e => e.RoomSceneChanged(room.SceneIndex));
        return Task.CompletedTask;
    }

    Task IRoomClient.RandomJoinFailed() => Reported(e => e.RandomJoinFailed());

    Task IRoomClient.CreateRoomFailed() => Reported(e => e.CreateRoomFailed());

    Task IRoomClient.PlayerEntered(int playerID) => Reported(e => e.PlayerEntered(playerID));

    Task IRoomClient.PlayerLeft(int playerID) => Reported(e => e.PlayerLeft(playerID));

    Task IRoomClient.MasterClientChanged(int playerID) => Reported(e => e.MasterClientChanged(playerID));

    Task IRoomClient.RoomSceneChanged(int sceneIndex) => Reported(e => e.RoomSceneChanged(sceneIndex));

    Task IRoomClient.RemoteCall(RemoteCall call)
    {
        // the client judges what came; a call without one is passed on as empty for it to turn down
        if (call is null) return Reported(e => e.RemoteCall(0, 0, null, null));
        // An array of integers cannot be cast to an array of objects, so each value is boxed into
        // a new one.
        var args = call.Args is null ? null : Array.ConvertAll(call.Args, static a => (object?)a);
        return Reported(e => e.RemoteCall(call.SenderID, call.ViewID, call.MethodName, args));
    }

    Task IRoomClient.Refused(string reason)
    {
        Log($"The service refused a request: {Shown(reason)}");
        return Task.CompletedTask;
    }

    Task IRoomClient.Closing(string reason)
    {
        // Stored before the stop below, whose Closed event leads to ReportEnd. That tests only for
        // null, so a missing reason is stored as non-null text and still counts as a refusal.
        _closingReason = reason ?? "";
        Log($"The service is closing the connection: {Shown(reason)}");
        // The reason is the service's last word: close from this side, so it is never lost to a cut.
        if (_connection is { } connection) _ = connection.StopAsync().ContinueWith(static _ => { }, TaskScheduler.Default);
        return Task.CompletedTask;
    }

    private Task Reported(Action<INetworkTransportEvents> report)
    {
        Report(report);
        return Task.CompletedTask;
    }

    /// <summary>The requests to the service, each queued for the link's sending loop under its method's name.</summary>
    private sealed class HubRequests(ServiceLink link) : IRoomHub
    {
        /// <summary>
        /// The names sent come from nameof, so renaming a method here also changes the name the
        /// service is asked for.
        /// </summary>
        public Task Hello(string? gameVersion) => Queued(nameof(Hello), gameVersion);
        public Task JoinRandomRoom() => Queued(nameof(JoinRandomRoom));
        public Task CreateRoom(CreateRoomRequest request) => Queued(nameof(CreateRoom), request);
        public Task JoinOrCreateRoom(JoinOrCreateRoomRequest request) => Queued(nameof(JoinOrCreateRoom), request);
        public Task LeaveRoom() => Queued(nameof(LeaveRoom));
        public Task SetRoomOpen(bool open) => Queued(nameof(SetRoomOpen), open);
        public Task SetRoomScene(int sceneIndex) => Queued(nameof(SetRoomScene), sceneIndex);
        public Task RemoteCall(RemoteCall call) => Queued(nameof(RemoteCall), call);

        /// <summary>
        /// The task returned is complete once the request is queued; it says nothing about sending,
        /// and a later send failure shows up only as the end of the link.
        /// </summary>
        private Task Queued(string method, params object?[] args)
        {
            link.Send(method, args);
            return Task.CompletedTask;
        }
    }

    /// <summary>Reports the end of the connection once: a lost connection, or a failed connection attempt.</summary>
    private void ReportEnd(bool connected)
    {
        // A failed send and the Closed event can both arrive here from different threads; the
        // exchange lets only the first through.
        if (Interlocked.Exchange(ref _reportedEnd, 1) != 0) return;
        // Reported before End, because Report is mute afterwards. A link that was welcomed ends as
        // Disconnected, whatever the closing reason; one closed with a reason before the welcome
        // ends as Refused, and one that never got an answer as Unreachable.
        if (connected) Report(e => e.Disconnected());
        else Report(e => e.ConnectFailed(_closingReason is null ? ConnectFailure.Unreachable : ConnectFailure.Refused));
        End();
    }

    private void Report(Action<INetworkTransportEvents> report)
    {
        if (!_ended.IsCancellationRequested) report(_events);
    }

    /// <summary>The hub's address: the path given, or the service's hub path when the address has none.</summary>
    internal static Uri? HubAddress(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)) return null;
        // An address of only host and port has the path "/" and gets the hub path; one ending in
        // "/play" is kept as given.
        return uri.AbsolutePath == "/" ? new Uri(uri, RoomWire.HubPath) : uri;
    }

    private void Log(string line) => _options.Log?.Invoke("Network: " + line);

    private static string Shown(string? text)
    {
        if (text is null) return "(none)";
        // A text of 130 characters is cut to 120 plus three dots. Control characters, line breaks
        // among them, then become question marks, so the text stays on one log line.
        var cut = text.Length > ShownReasonLength ? text[..ShownReasonLength] + "..." : text;
        return string.Concat(cut.Select(static c => char.IsControl(c) ? '?' : c));
    }
}
