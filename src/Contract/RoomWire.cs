namespace MiniGolf.Contract;

/// <summary>Where the room service's hub lives. Its methods are those of <see cref="IRoomHub"/> and <see cref="IRoomClient"/>, by name.</summary>
public static class RoomWire
{
    /// <summary>The hub's path under the service's address.</summary>
    public const string HubPath = "/rooms";
}
