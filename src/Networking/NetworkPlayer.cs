namespace MiniGolf.Networking;

/// <summary>A player as the room service knows it: an integer ID unique within the room.</summary>
public sealed class NetworkPlayer
{
    public NetworkPlayer(int id, bool isLocal)
    {
        ID = id;
        IsLocal = isLocal;
    }

    public int ID { get; }

    /// <summary>True for the player on this device.</summary>
    public bool IsLocal { get; }

    public override string ToString() => $"Player {ID}{(IsLocal ? " (local)" : "")}";
}
