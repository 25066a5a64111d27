using Microsoft.AspNetCore.SignalR;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// The SignalR face of the <see cref="RoomService"/>: one method per client request, each handed to
/// the service with the connection's session. The connection's identity is the session, never
/// anything the client says.
/// </summary>
public sealed class RoomHub(RoomService service, ILogger<RoomHub> log) : Hub
{
    private const string SessionKey = "session";
    private const string ChannelKey = "channel";

    public override Task OnConnectedAsync()
    {
        var channel = new SignalRClientChannel(Clients.Caller, Context, service.Limits.MaxOutgoingQueue, log);
        var session = service.Open(channel);
        Context.Items[ChannelKey] = channel;
        if (session is not null) Context.Items[SessionKey] = session;
        return Task.CompletedTask;
    }

    public override Task OnDisconnectedAsync(Exception? exception)
    {
        if (Session is { } session) service.Close(session);
        if (Context.Items.TryGetValue(ChannelKey, out var channel)) (channel as SignalRClientChannel)?.Drop();
        return Task.CompletedTask;
    }

    public void Hello(string? gameVersion) => With(s => service.Hello(s, gameVersion));

    public void JoinRandomRoom() => With(service.JoinRandomRoom);

    public void CreateRoom(string? name, int maxPlayers, bool isOpen, bool isVisible) =>
        With(s => service.CreateRoom(s, name, maxPlayers, isOpen, isVisible));

    public void LeaveRoom() => With(service.LeaveRoom);

    public void SetRoomOpen(bool open) => With(s => service.SetRoomOpen(s, open));

    public void SetRoomScene(int sceneIndex) => With(s => service.SetRoomScene(s, sceneIndex));

    public void SendCall(int target, int viewID, string? methodName, int[]? args) =>
        With(s => service.SendRemoteCall(s, target, viewID, methodName, args));

    private RoomSession? Session => Context.Items.TryGetValue(SessionKey, out var s) ? s as RoomSession : null;

    private void With(Action<RoomSession> request)
    {
        if (Session is { } session) request(session);
    }
}
