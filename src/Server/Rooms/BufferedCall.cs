namespace MiniGolf.Server.Rooms;

/// <summary>A remote call a room keeps for players who join later.</summary>
internal sealed record BufferedCall(int SenderID, int ViewID, string MethodName, int[] Args)
{
    /// <summary>What it counts against the room's buffer size.</summary>
    public int Bytes => 16 + 2 * MethodName.Length + 4 * Args.Length;
}
