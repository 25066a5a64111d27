using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http.Connections;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// Sits between a connection's transport and the hub: every message the client sends is counted
/// against its rate cap (<see cref="IRoomService.Heard"/>) before the hub reads it, so a flood of
/// anything at all (unknown methods, unbindable arguments, stream items, pings) is cut off like a
/// flood of requests. Messages that come before the hub has opened the connection's session are
/// held to the burst allowance and charged to the session once it exists. A connection cut off puts
/// its address in the sockets' cool-down, so a flooder that reconnects at once is turned away at the
/// socket instead of costing a whole connection each time. What the hub writes goes
/// out through a <see cref="CoalescingWriter"/>, kept in the connection's items for the hub's sender.
/// </summary>
internal static class ConnectionMeter
{
    /// <summary>How long a connection cut off for flooding has to read why before it is closed anyway.</summary>
    private static readonly TimeSpan CloseBackstop = TimeSpan.FromSeconds(2);

    private const string WriterKey = "writer";

    /// <summary>The connection's outgoing writer, as the meter put it in its items.</summary>
    public static CoalescingWriter? WriterOf(IDictionary<object, object?> items) =>
        items.TryGetValue(WriterKey, out var w) ? w as CoalescingWriter : null;

    public static IConnectionBuilder UseConnectionMeter(this IConnectionBuilder builder, IRoomService service, SocketsPerAddress sockets, ILogger log) =>
        builder.Use(next => connection =>
        {
            var meter = new Meter(connection, service, sockets, log);
            var transport = connection.Transport;
            var output = new CoalescingWriter(transport.Output);
            connection.Items[WriterKey] = output;
            connection.Transport = new MeteredPipe(
                new MeteredReader(transport.Input, new MessageCounter(), meter.Admit, connection.ConnectionClosed, meter.Refused),
                output);
            return next(connection);
        });

    private sealed class MeteredPipe(System.IO.Pipelines.PipeReader input, System.IO.Pipelines.PipeWriter output) : System.IO.Pipelines.IDuplexPipe
    {
        public System.IO.Pipelines.PipeReader Input { get; } = input;
        public System.IO.Pipelines.PipeWriter Output { get; } = output;
    }

    private sealed class Meter(ConnectionContext connection, IRoomService service, SocketsPerAddress sockets, ILogger log)
    {
        private RoomSession? _session;
        private int _early;

        public bool Admit()
        {
            _session ??= RoomHub.SessionOf(connection.Items);
            if (_session is not { } session) return ++_early <= service.Limits.MessageBurst;
            for (; _early > 0; _early--)
                if (!service.Heard(session)) return false;
            return service.Heard(session);
        }

        public void Refused()
        {
            // With a session the service has told the client and logged it; without one, it is logged here.
            var address = _session?.AddressKey ?? AddressUse.KeyOf(connection.GetHttpContext()?.Connection.RemoteIpAddress);
            if (_session is null) log.LogInformation("Connection {Connection} from {Address} cut off: too many messages before it was opened", connection.ConnectionId, address);
            sockets.CoolDown(address);
            _ = Task.Delay(CloseBackstop).ContinueWith(_ => connection.Abort(), TaskScheduler.Default);
        }
    }
}
