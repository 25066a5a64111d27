using Microsoft.AspNetCore.SignalR;
using MiniGolf.Server.Rooms;

namespace MiniGolf.Server.Hosting;

/// <summary>
/// Gives SignalR the hub for each message: one kept per thread and used again, instead of a new hub,
/// a new activator and a new scope's table of services for every message, which was a fifth of all the
/// service allocated while relaying. A hub keeps nothing of its own between messages (SignalR sets its
/// caller, clients and groups before each), and each of its methods is done when it returns, so once
/// SignalR releases a hub nothing uses it any more. It is never disposed, so it can be used again.
/// What a hub keeps itself (its typed view of the clients) is let go when it is released.
/// </summary>
internal sealed class RoomHubActivator(IRoomService service, ILogger<RoomHub> log) : IHubActivator<RoomHub>
{
    // Per thread, and only for the activator that made it: several services may share a process (tests).
    [ThreadStatic] private static (RoomHubActivator? Owner, RoomHub? Hub) t_spare;

    public RoomHub Create()
    {
        if (t_spare is { Hub: { } hub } spare && spare.Owner == this)
        {
            t_spare = default;
            return hub;
        }
        return new RoomHub(service, log);
    }

    public void Release(RoomHub hub)
    {
        // The typed clients are made from the caller on first use and kept; made again for the next caller.
        hub.Clients = null!;
        t_spare = (this, hub);
    }
}
