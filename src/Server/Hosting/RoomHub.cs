using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.SignalR;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// The SignalR face of the room service: one method per client request, each handed to the service
/// with the connection's session. The connection's identity is the session, and its address the one
/// the connection came from, never anything the client says.
/// </summary>
public sealed class RoomHub(IRoomService service, ILogger<RoomHub> log) : Hub
{
    private const string SessionKey = "session";
    private const string ChannelKey = "channel";

    internal static RoomSession? SessionOf(IDictionary<object, object?> items) =>
        items.TryGetValue(SessionKey, out var s) ? s as RoomSession : null;

    public override Task OnConnectedAsync()
    {
        var channel = new SignalRClientChannel(Clients.Caller, Context, service.Limits.MaxOutgoingQueue, log);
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

    public void Hello(string? gameVersion) => With(s => service.Hello(s, gameVersion));

    public void JoinRandomRoom() => With(service.JoinRandomRoom);

    public void CreateRoom(string? name, int maxPlayers, bool isOpen, bool isVisible) =>
        With(s => service.CreateRoom(s, name, maxPlayers, isOpen, isVisible));

    public void JoinOrCreateRoom(int maxPlayers, bool isOpen, bool isVisible) =>
        With(s => service.JoinOrCreateRoom(s, maxPlayers, isOpen, isVisible));

    public void LeaveRoom() => With(service.LeaveRoom);

    public void SetRoomOpen(bool open) => With(s => service.SetRoomOpen(s, open));

    public void SetRoomScene(int sceneIndex) => With(s => service.SetRoomScene(s, sceneIndex));

    public void SendCall(int target, int viewID, string? methodName, int[]? args) =>
        With(s => service.SendRemoteCall(s, target, viewID, methodName, args));

    private RoomSession? Session => SessionOf(Context.Items);

    private void With(Action<RoomSession> request)
    {
        if (Session is { } session) request(session);
    }

    private static string Shown(string text) => text.Length > 160 ? text[..160] + "..." : text;
}
