namespace MiniGolf.Networking;

/// <summary>
/// A room of the room service (or the offline room of one): its name, its players in join order,
/// the most players it takes, whether it is open to joins, and its master client.
/// </summary>
public sealed class Room
{
    private readonly List<NetworkPlayer> _players;
    private readonly NetworkClient _client;
    private bool _isOpen;

    internal Room(NetworkClient client, string name, RoomOptions options, IEnumerable<NetworkPlayer> players, int masterClientID)
    {
        _client = client;
        Name = name;
        MaxPlayers = options.MaxPlayers;
        IsVisible = options.IsVisible;
        _isOpen = options.IsOpen;
        _players = [.. players];
        MasterClientID = masterClientID;
    }

    public string Name { get; }

    /// <summary>The players in the room, in the order they joined it.</summary>
    public IReadOnlyList<NetworkPlayer> Players => _players;

    public int PlayerCount => _players.Count;

    /// <summary>The most players the room takes.</summary>
    public int MaxPlayers { get; }

    /// <summary>Listed in the lobby.</summary>
    public bool IsVisible { get; }

    /// <summary>Open to players who join. Closing it online tells the service, so no one else gets in.</summary>
    public bool IsOpen
    {
        get => _isOpen;
        set
        {
            if (_isOpen == value) return;
            _isOpen = value;
            _client.RoomOpenChanged(this, value);
        }
    }

    /// <summary>The ID of the player who is the room's master client.</summary>
    public int MasterClientID { get; internal set; }

    /// <summary>The master client, or null while the service has not named one.</summary>
    public NetworkPlayer? MasterClient => GetPlayer(MasterClientID);

    /// <summary>The player with that ID, or null when there is none in the room.</summary>
    public NetworkPlayer? GetPlayer(int id)
    {
        foreach (var p in _players)
            if (p.ID == id) return p;
        return null;
    }

    internal void AddPlayer(NetworkPlayer player) => _players.Add(player);

    internal void RemovePlayer(NetworkPlayer player) => _players.Remove(player);

    public override string ToString() => $"Room \"{Name}\" ({PlayerCount}/{MaxPlayers}{(IsOpen ? "" : ", closed")})";
}
