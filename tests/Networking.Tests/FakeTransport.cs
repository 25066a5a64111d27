/*
 * Turns each request the client makes of its transport into one line of text in Calls, so tests
 * can compare requests and their order as plain strings. Nothing is sent and nothing answers by
 * itself: Connect keeps the events object, and a test raises callbacks on it.
 */
using MiniGolf.Contract;

namespace MiniGolf.Networking.Tests;

/// <summary>A transport that writes down what the client asks of it; the test plays the service through <see cref="Events"/>.</summary>
public sealed class FakeTransport : INetworkTransport
{
    public List<string> Calls { get; } = [];
    /// <summary>
    /// Null until Connect has run, despite its type; a later Connect replaces it.
    /// </summary>
    public INetworkTransportEvents Events { get; private set; } = null!;

    public void Connect(ConnectionSettings settings, string gameVersion, INetworkTransportEvents events)
    {
        Events = events;
        Calls.Add($"connect {settings.ServiceAddress} {gameVersion}");
    }

    public void Disconnect() => Calls.Add("disconnect");
    public void JoinRandomRoom() => Calls.Add("join random");
    /// <summary>
    /// Flags show only when set: a null name, 2 players, open but hidden, gives "create (unnamed)
    /// max 2 open".
    /// </summary>
    public void CreateRoom(string? name, RoomOptions options) =>
        Calls.Add($"create {name ?? "(unnamed)"} max {options.MaxPlayers}{(options.IsOpen ? " open" : "")}{(options.IsVisible ? " visible" : "")}");
    public void JoinOrCreateRoom(RoomOptions options) =>
        Calls.Add($"join or create max {options.MaxPlayers}{(options.IsOpen ? " open" : "")}{(options.IsVisible ? " visible" : "")}");
    public void LeaveRoom() => Calls.Add("leave");
    public void SetRoomOpen(bool open) => Calls.Add($"open {open}");
    public void SetRoomScene(int sceneIndex) => Calls.Add($"scene {sceneIndex}");
    public void RemoteCall(RpcTarget target, int viewID, string methodName, int[] args) =>
        Calls.Add($"send {target} {viewID} {methodName}({string.Join(",", args)})");
}
