namespace MiniGolf.Networking;

/// <summary>A room of the room service (or the offline room of one): the players in it, in join order.</summary>
public sealed class Room
{
    private readonly List<NetworkPlayer> _players;

    internal Room(string name, IEnumerable<NetworkPlayer> players)
    {
        Name = name;
        _players = [.. players];
    }

    public string Name { get; }

    /// <summary>The players in the room, in the order they joined it.</summary>
    public IReadOnlyList<NetworkPlayer> Players => _players;

    public int PlayerCount => _players.Count;
}
