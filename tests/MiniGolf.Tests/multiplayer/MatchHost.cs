using MiniGolf.Contract;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.multiplayer;

/// <summary>
/// A headless game of a main menu (scene 0, "golf_menu") and a few empty hole scenes, with the
/// connection manager on a persistent object carrying a network view (ID 1) and the shot clock's text
/// on a child "CLOCK". It records what the hole-level hub saw; the hubs and the networking client
/// (<see cref="Client"/>, of the world running on the test's thread) are its world's own.
/// </summary>
internal sealed class MatchHost : IDisposable
{
    public const int ViewID = 1;
    public const int Holes = 4;

    public int StartHoles;
    public int EveryoneFinished;
    public int TimesUp;
    public readonly List<int> ScenesLoaded = [];

    /// <param name="hole">Builds the content of the hole scene of the index it is given; the holes are empty without it.</param>
    public MatchHost(Action<World>? menu = null, bool withManager = true, Action<int, World>? hole = null)
    {
        var scenes = new SceneList().Add("golf_menu", w => menu?.Invoke(w));
        for (int i = 1; i <= Holes; i++)
        {
            int index = i;
            scenes.Add("hole" + i, w => hole?.Invoke(index, w));
        }
        Host = new HeadlessHost(new WorldOptions { SceneList = scenes, Log = Log, Settings = Settings });
        GameBootstrap.prepare(Host.World);
        // No room service here: a test that plays online plugs its own transport into the client.
        Net.Client.Transport = null;
        Host.World.Scenes.SceneLoaded += ScenesLoaded.Add;
        GolfManager.onStartHole += onStartHole;
        GolfManager.onEveryoneFinishedHole += onEveryoneFinished;
        GolfManager.onTimesUp += onTimesUp;
        Host.LoadScene(0);
        ScenesLoaded.Clear();
        if (withManager) Host.Build(w => Manager = AddManager(w));
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public MemoryLog Log { get; } = new();
    public MemorySettingsStore Settings { get; } = new();
    public ConnectManager Manager { get; private set; } = null!;
    public GuiText Clock => Manager.GetComponentInChildren<GuiText>()!;
    public static NetworkClient Client => Net.Client;
    public int Scene => World.Scenes.CurrentIndex;

    public IEnumerable<string> Warnings => Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Line);

    /// <summary>The manager's object as the scene data lays it out.</summary>
    public static ConnectManager AddManager(World w)
    {
        var obj = w.CreateObject("ConnectManager");
        obj.AddComponent(new NetworkView { ViewID = ViewID });
        var manager = obj.AddComponent<ConnectManager>();
        var clock = w.CreateObject("CLOCK");
        clock.Transform.SetParent(obj.Transform);
        clock.AddComponent<GuiText>();
        return manager;
    }

    /// <summary>Connects through a fake transport and enters a room as the service describes it.</summary>
    public FakeTransport JoinOnlineRoom(int localID, int masterID, params int[] players)
    {
        var transport = new FakeTransport();
        Client.Transport = transport;
        Client.ConnectUsingSettings("2.5f");
        transport.Events.Connected();
        Host.Step();
        Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 });
        transport.Events.JoinedRoom(new RoomState("room", 2, false, true, players, masterID, localID));
        Host.Step();
        Assert.True(Client.InRoom);
        transport.Calls.Clear();
        return transport;
    }

    /// <summary>A remote call from another player, as it comes off the wire; acted on in the next frame.</summary>
    public void Receive(FakeTransport transport, int senderID, string method, params int[] args)
    {
        transport.Events.RemoteCall(senderID, ViewID, method, [.. args.Select(a => (object?)a)]);
        Host.Step();
    }

    private void onStartHole() => StartHoles++;
    private void onEveryoneFinished() => EveryoneFinished++;
    private void onTimesUp() => TimesUp++;

    public void Dispose() => Host.Dispose();
}
