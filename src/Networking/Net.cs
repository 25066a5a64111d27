using MiniGolf.Engine;

namespace MiniGolf.Networking;

/// <summary>The game's access point to the networking client, like <see cref="Time"/> for the clock.</summary>
public static class Net
{
    /// <summary>The networking client of the world running on this thread, made on first use and ended with the world.</summary>
    public static NetworkClient Client => World.Current.Local(static world => new NetworkClient(world));
}
