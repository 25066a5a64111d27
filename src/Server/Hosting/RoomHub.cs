using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using MiniGolf.Contract;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// The SignalR face of the room service: one method per client request, each handed to the service
/// with the connection's session. The connection's identity is the session, and its address the one
/// the connection came from, never anything the client says. A message the client leaves out (null)
/// is refused like any other bad request.
/// </summary>
public sealed class RoomHub(IRoomService service, ILogger<RoomHub> log) : Hub<IRoomClient>, IRoomHub
{
    private const string SessionKey = "session";
    private const string ChannelKey = "channel";

    internal static RoomSession? SessionOf(IDictionary<object, object?> items) =>
        items.TryGetValue(SessionKey, out var s) ? s as RoomSession : null;

    public override Task OnConnectedAsync()
    {
        var channel = new SignalRClientChannel(Clients.Caller, Context, ConnectionMeter.WriterOf(Context.Items), service.Limits.MaxOutgoingQueue, service.TellsFromOneThread, log);
        var address = AddressUse.KeyOf(Context.GetHttpContext()?.Connection.RemoteIpAddress);
        Context.Items[ChannelKey] = channel;
        var session = service.Open(channel, address);
        if (session is not null) Context.Items[SessionKey] = session;
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        if (Session is { } session)
        {
            // The service logs the connections it ends; one the protocol ended (a message too big or
            // unreadable, a dead socket) is logged here, once.
            if (exception is not null && session.Closed == 0)
                log.LogInformation("{Session} from {Address} disconnected by the protocol: {Reason}", session.ID, session.AddressKey, Shown(exception.Message));
            service.Close(session);
        }
        if (Context.Items.TryGetValue(ChannelKey, out var channel)) (channel as SignalRClientChannel)?.Drop();
        return Task.CompletedTask;
    }

    public Task Hello(string? gameVersion) => With(s => service.Hello(s, gameVersion));

    public Task JoinRandomRoom() => With(service.JoinRandomRoom);

    public Task CreateRoom(CreateRoomRequest request) => With(s =>
    {
        if (request is null) service.CreateRoom(s, null, 0, false, false);
        else service.CreateRoom(s, request.Name, request.MaxPlayers, request.IsOpen, request.IsVisible);
    });

    public Task JoinOrCreateRoom(JoinOrCreateRoomRequest request) => With(s =>
    {
        if (request is null) service.JoinOrCreateRoom(s, 0, false, false);
        else service.JoinOrCreateRoom(s, request.MaxPlayers, request.IsOpen, request.IsVisible);
    });

    public Task LeaveRoom() => With(service.LeaveRoom);

    public Task SetRoomOpen(bool open) => With(s => service.SetRoomOpen(s, open));

    public Task SetRoomScene(int sceneIndex) => With(s => service.SetRoomScene(s, sceneIndex));

    // The sender is the session; whatever the message says about it is not read. (No closure here: this
    // one comes with every call the players make to each other.)
    public Task RemoteCall(RemoteCall call)
    {
        if (Session is not { } s) return Task.CompletedTask;
        if (call is null) service.RemoteCall(s, 0, 0, null, null);
        else service.RemoteCall(s, (int)call.Target, call.ViewID, call.MethodName, call.Args);
        return Task.CompletedTask;
    }

    private RoomSession? Session => SessionOf(Context.Items);

    private Task With(Action<RoomSession> request)
    {
        if (Session is { } session) request(session);
        return Task.CompletedTask;
    }

    private static string Shown(string text) => text.Length > 160 ? text[..160] + "..." : text;
}
