namespace MiniGolf.Networking;

/// <summary>A player as the room service knows it: an integer ID unique within the room.</summary>
public sealed class NetworkPlayer
{
    public NetworkPlayer(int id, bool isLocal)
    {
        ID = id;
        IsLocal = isLocal;
    }

    /// <summary>The player's ID in the current room; the local player has <see cref="NetworkClient.NoPlayerID"/> outside a room.</summary>
    public int ID { get; internal set; }

    /// <summary>True for the player on this device.</summary>
    public bool IsLocal { get; }

    public override string ToString() => $"Player {ID}{(IsLocal ? " (local)" : "")}";
}
