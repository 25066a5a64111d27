using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;
using MiniGolf.Server.Hosting;

namespace MiniGolf.Networking.Online;

/// <summary>One connection of a <see cref="SignalRTransport"/>, from connecting to its end.</summary>
internal sealed class ServiceLink
{
    private const int ShownReasonLength = 120;

    private readonly SignalRTransportOptions _options;
    private readonly INetworkTransportEvents _events;
    private readonly Channel<(string Method, object?[] Args)> _out = Channel.CreateUnbounded<(string, object?[])>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _ended = new();
    private HubConnection? _connection;
    private volatile bool _welcomed;
    private volatile string? _closingReason;
    private int _reportedEnd;

    public ServiceLink(SignalRTransportOptions options, string gameVersion, INetworkTransportEvents events)
    {
        _options = options;
        _events = events;
        _out.Writer.TryWrite((WireNames.Hello, [gameVersion]));
    }

    public void Start(string address) => _ = Task.Run(() => RunAsync(address));

    public void Send(string method, object?[] args)
    {
        if (!_out.Writer.TryWrite((method, args))) throw new InvalidOperationException("the connection has ended");
    }

    /// <summary>Ends the connection; nothing more is reported.</summary>
    public void End()
    {
        if (_ended.IsCancellationRequested) return;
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
        if (_ended.IsCancellationRequested)
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            return;
        }
        if (!await TryStartAsync(connection).ConfigureAwait(false))
        {
            var started = _options.StartLocalServiceWhenAbsent && LocalRoomService.IsOnThisMachine(uri)
                && await LocalRoomService.TryStartAsync(uri, _options.Log).ConfigureAwait(false);
            if (!started || !await TryStartAsync(connection).ConfigureAwait(false))
            {
                ReportEnd(connected: false);
                return;
            }
        }
        try
        {
            await foreach (var (method, args) in _out.Reader.ReadAllAsync(_ended.Token).ConfigureAwait(false))
                await connection.SendCoreAsync(method, args, _ended.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) { /* ended */ }
        catch (Exception e)
        {
            Log($"Sending to the service failed: {e.GetType().Name}");
            ReportEnd(connected: _welcomed);
        }
    }

    private async Task<bool> TryStartAsync(HubConnection connection)
    {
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
            return false;
        }
    }

    private HubConnection Build(Uri uri)
    {
        var connection = new HubConnectionBuilder()
            .WithUrl(uri, o =>
            {
                o.SkipNegotiation = true;
                o.Transports = HttpTransportType.WebSockets;
            })
            .AddMessagePackProtocol()
            .Build();
        connection.ServerTimeout = _options.ServerTimeout;
        connection.HandshakeTimeout = _options.ConnectTimeout;

        connection.On(WireNames.Welcome, () =>
        {
            _welcomed = true;
            Report(e => e.Connected());
        });
        connection.On<string, int, bool, bool, int[], int, int, int>(WireNames.Joined, (name, max, open, visible, players, master, local, scene) =>
        {
            Report(e => e.JoinedRoom(new RoomSnapshot(name, max, open, visible, players ?? [], master, local)));
            // A player who joins a room that is already under way follows the master client's scene.
            if (scene >= 0) Report(e => e.RoomSceneChanged(scene));
        });
        connection.On<bool>(WireNames.JoinFailed, random => Report(e =>
        {
            if (random) e.RandomJoinFailed();
            else e.CreateRoomFailed();
        }));
        connection.On<int>(WireNames.PlayerEntered, id => Report(e => e.PlayerEntered(id)));
        connection.On<int>(WireNames.PlayerLeft, id => Report(e => e.PlayerLeft(id)));
        connection.On<int>(WireNames.MasterChanged, id => Report(e => e.MasterClientChanged(id)));
        connection.On<int>(WireNames.SceneChanged, index => Report(e => e.RoomSceneChanged(index)));
        connection.On<int, int, string, int[]>(WireNames.Call, (sender, view, method, args) =>
            Report(e => e.RemoteCallReceived(sender, view, method, args is null ? null : Array.ConvertAll(args, static a => (object?)a))));
        connection.On<string>(WireNames.Refused, reason => Log($"The service refused a request: {Shown(reason)}"));
        connection.On<string>(WireNames.Closing, reason =>
        {
            _closingReason = reason;
            Log($"The service is closing the connection: {Shown(reason)}");
            // The reason is the service's last word: close from this side, so it is never lost to a cut.
            _ = connection.StopAsync().ContinueWith(static _ => { }, TaskScheduler.Default);
        });
        connection.Closed += _ =>
        {
            ReportEnd(connected: _welcomed);
            return Task.CompletedTask;
        };
        return connection;
    }

    /// <summary>Reports the end of the connection once: a lost connection, or a failed connection attempt.</summary>
    private void ReportEnd(bool connected)
    {
        if (Interlocked.Exchange(ref _reportedEnd, 1) != 0) return;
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
        return uri.AbsolutePath == "/" ? new Uri(uri, WireNames.HubPath) : uri;
    }

    private void Log(string line) => _options.Log?.Invoke("Network: " + line);

    private static string Shown(string? text)
    {
        if (text is null) return "(none)";
        var cut = text.Length > ShownReasonLength ? text[..ShownReasonLength] + "..." : text;
        return string.Concat(cut.Select(static c => char.IsControl(c) ? '?' : c));
    }
}
