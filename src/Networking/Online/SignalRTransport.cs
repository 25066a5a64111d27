using MiniGolf.Contract;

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

    public void JoinRandomRoom() => Hub.JoinRandomRoom();

    public void CreateRoom(string? name, RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Hub.CreateRoom(new CreateRoomRequest(name, options.MaxPlayers, options.IsOpen, options.IsVisible));
    }

    public void JoinOrCreateRoom(RoomOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Hub.JoinOrCreateRoom(new JoinOrCreateRoomRequest(options.MaxPlayers, options.IsOpen, options.IsVisible));
    }

    public void LeaveRoom() => Hub.LeaveRoom();

    public void SetRoomOpen(bool open) => Hub.SetRoomOpen(open);

    public void SetRoomScene(int sceneIndex) => Hub.SetRoomScene(sceneIndex);

    // the sender is the service's to say: the ID given here is never read
    public void RemoteCall(RpcTarget target, int viewID, string methodName, int[] args) =>
        Hub.RemoteCall(new RemoteCall(0, target, viewID, methodName, args?.ToArray() ?? []));

    private IRoomHub Hub => _link?.Hub ?? throw new InvalidOperationException("not connected");
}
