using MiniGolf.Server.Hosting;

namespace MiniGolf.Networking.Online;

/// <summary>
/// The online link to the room service: a SignalR connection over WebSockets (no negotiation step).
/// The client's requests go out in the order they were made; what the service sends is reported to
/// the client's <see cref="INetworkTransportEvents"/> in the order it arrives, from the connection's
/// thread. Each <see cref="Connect"/> makes a fresh connection; nothing of an ended one is reported.
/// </summary>
public sealed class SignalRTransport(SignalRTransportOptions? options = null) : INetworkTransport
{
    private readonly SignalRTransportOptions _options = options ?? new SignalRTransportOptions();
    private ServiceLink? _link;

    public void Connect(ConnectionSettings settings, string gameVersion, INetworkTransportEvents events)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(events);
        _link?.End();
        var link = new ServiceLink(_options, gameVersion ?? "", events);
        _link = link;
        link.Start(settings.ServiceAddress);
    }

    public void Disconnect()
    {
        _link?.End();
        _link = null;
    }

    public void JoinRandomRoom() => Send(WireNames.JoinRandomRoom);

    public void CreateRoom(string? name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Send(WireNames.CreateRoom, name, options.MaxPlayers, options.IsOpen, options.IsVisible);
    }

    public void JoinOrCreateRoom(RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Send(WireNames.JoinOrCreateRoom, options.MaxPlayers, options.IsOpen, options.IsVisible);
    }

    public void LeaveRoom() => Send(WireNames.LeaveRoom);

    public void SetRoomOpen(bool open) => Send(WireNames.SetRoomOpen, open);

    public void SetRoomScene(int sceneIndex) => Send(WireNames.SetRoomScene, sceneIndex);

    public void SendRemoteCall(RpcTarget target, int viewID, string methodName, int[] args) =>
        Send(WireNames.SendCall, (int)target, viewID, methodName, args?.ToArray() ?? []);

    private void Send(string method, params object?[] args)
    {
        if (_link is not { } link) throw new InvalidOperationException("not connected");
        link.Send(method, args);
    }
}
