using MiniGolf.Contract;
using MiniGolf.Engine;

namespace MiniGolf.Networking.Tests;

/// <summary>
/// A headless world with a log to look at, and its networking client attached to it; the client ends
/// with the world.
/// </summary>
public abstract class ClientTestBase : IDisposable
{
    protected ClientTestBase(SceneList? scenes = null)
    {
        Host = new HeadlessHost(new WorldOptions { Log = Log, SceneList = scenes });
        Net.Client.Attach(Host.World);
    }

    protected static NetworkClient Client => Net.Client;
    protected HeadlessHost Host { get; }
    protected MemoryLog Log { get; } = new();
    protected List<string> Journal { get; } = [];

    protected IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Line);

    /// <summary>An object whose component writes every client callback into the journal as "label:callback".</summary>
    protected CallbackRecorder AddRecorder(string label)
    {
        CallbackRecorder? recorder = null;
        Host.Build(w => recorder = w.CreateObject(label).AddComponent(new CallbackRecorder { Journal = Journal, Label = label }) as CallbackRecorder);
        return recorder!;
    }

    /// <summary>An object with a network view and one <see cref="CallTarget"/> per label.</summary>
    protected NetworkView AddViewObject(string name, int viewID, params string[] labels)
    {
        NetworkView? view = null;
        Host.Build(w =>
        {
            var obj = w.CreateObject(name);
            view = (NetworkView)obj.AddComponent(new NetworkView { ViewID = viewID });
            foreach (var label in labels) obj.AddComponent(new CallTarget { Journal = Journal, Label = label });
        });
        return view!;
    }

    /// <summary>Connects through a fake transport and joins a room as the service describes it.</summary>
    protected FakeTransport JoinOnlineRoom(int localID, int masterID, params int[] players)
    {
        var transport = new FakeTransport();
        Client.Transport = transport;
        Client.ConnectUsingSettings("2.5f");
        transport.Events.Connected();
        Host.Step();
        Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 });
        transport.Events.JoinedRoom(new RoomState("room", Math.Max(2, players.Length), true, true, players, masterID, localID));
        Host.Step();
        Assert.True(Client.InRoom);
        return transport;
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
