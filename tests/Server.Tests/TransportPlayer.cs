/*
 * Wraps the game's transport so that tests can await its callbacks. The transport reports to this
 * object through INetworkTransportEvents, and each callback adds a text line to the journal. The
 * request methods note how far the journal has got, send the request, then poll until a newer
 * matching line appears. The wording of those lines is therefore shared between callbacks and
 * waits, and must change in both places.
 */
using MiniGolf.Contract;
using MiniGolf.Networking;
using MiniGolf.Networking.Online;

namespace MiniGolf.Server.Tests;

/// <summary>A player that talks to the service through the game's SignalR transport, writing every report into its journal.</summary>
public sealed class TransportPlayer : INetworkTransportEvents, IDisposable
{
    public SignalRTransport Transport { get; } = new();
    public Journal Journal { get; } = new();

    /// <summary>The last room joined.</summary>
    public RoomState? Room { get; private set; }

    public static async Task<TransportPlayer> ConnectAsync(Uri hub, string gameVersion = "2.5f")
    {
        var player = new TransportPlayer();
        // The player passes itself as the receiver of events, so Connected() writes the line
        // awaited next.
        player.Transport.Connect(new ConnectionSettings { ServiceAddress = hub.ToString() }, gameVersion, player);
        await player.Journal.WaitFor("connected");
        return player;
    }

    public async Task<RoomState> CreateRoomAsync(int maxPlayers = 2)
    {
        // Counts earlier joins so that an old one cannot satisfy the wait: after one previous
        // join, the wait ends at the second "joined" line.
        var before = Journal.Lines.Count(l => l.StartsWith("joined", StringComparison.Ordinal));
        Transport.CreateRoom(null, new RoomOptions { MaxPlayers = maxPlayers });
        await Eventually.Until(() => Journal.Lines.Count(l => l.StartsWith("joined", StringComparison.Ordinal)) > before, "the room");
        return Room!;
    }

    /// <summary>Joins an open room for <paramref name="maxPlayers"/> or makes one, in one step of the service; null when that failed.</summary>
    public async Task<RoomState?> JoinOrCreateAsync(int maxPlayers = 2)
    {
        // Marks where new lines begin: with five lines present, Skip(5) looks only at the sixth
        // onwards, so answers to earlier requests are ignored.
        var before = Journal.Lines.Count;
        Transport.JoinOrCreateRoom(new RoomOptions { MaxPlayers = maxPlayers });
        await Eventually.Until(() => Journal.Lines.Skip(before).Any(l => l.StartsWith("joined", StringComparison.Ordinal) || l == "create failed"), "a join answer");
        // Room keeps its earlier value after a failure, so null must be returned explicitly.
        return Journal.Lines.Skip(before).Any(l => l == "create failed") ? null : Room;
    }

    /// <summary>Every player presses Online Play at the same moment (join an open room for two, else make one); their answers.</summary>
    public static async Task<RoomState?[]> JoinOrCreateAtOnceAsync(IEnumerable<TransportPlayer> players)
    {
        using var go = new ManualResetEventSlim();
        // ToArray starts the tasks now; a lazy Select would start none until WhenAll enumerated
        // it, after the gate had opened. Each task blocks on the gate, so the requests go out
        // close together.
        var pressed = players.Select(p => Task.Run(async () =>
        {
            go.Wait();
            return await p.JoinOrCreateAsync(maxPlayers: 2);
        })).ToArray();
        go.Set();
        return await Task.WhenAll(pressed);
    }

    /// <summary>Joins a random room; null when there was none to join.</summary>
    public async Task<RoomState?> JoinRandomAsync()
    {
        var before = Journal.Lines.Count;
        Transport.JoinRandomRoom();
        await Eventually.Until(() => Journal.Lines.Skip(before).Any(l => l.StartsWith("joined", StringComparison.Ordinal) || l == "random join failed"), "a join answer");
        // As above, a failed join leaves the previous Room in place, so the journal decides the
        // result.
        return Journal.Lines.Skip(before).Any(l => l == "random join failed") ? null : Room;
    }

    public void Connected() => Journal.Add("connected");
    public void ConnectFailed(ConnectFailure cause) => Journal.Add($"connect failed {cause}");
    public void Disconnected() => Journal.Add("disconnected");

    public void JoinedRoom(RoomState room)
    {
        // Set Room before adding the line: a waiter may wake as soon as the line appears and read
        // Room at once, getting null or the previous room if the order were reversed.
        Room = room;
        Journal.Add($"joined {room.Name} as {room.LocalPlayerID} players [{string.Join(",", room.PlayerIDs)}] master {room.MasterClientID}");
    }

    public void RandomJoinFailed() => Journal.Add("random join failed");
    public void CreateRoomFailed() => Journal.Add("create failed");
    public void PlayerEntered(int playerID) => Journal.Add($"entered {playerID}");
    public void PlayerLeft(int playerID) => Journal.Add($"left {playerID}");
    public void MasterClientChanged(int playerID) => Journal.Add($"master {playerID}");
    public void RoomSceneChanged(int sceneIndex) => Journal.Add($"scene {sceneIndex}");

    /// <summary>
    /// Null arguments are written like an empty list, for example "call startHoleRPC() view 3 from
    /// 9".
    /// </summary>
    public void RemoteCall(int senderID, int viewID, string? methodName, object?[]? args) =>
        Journal.Add($"call {methodName}({string.Join(",", args ?? [])}) view {viewID} from {senderID}");

    public void Dispose() => Transport.Disconnect();
}
