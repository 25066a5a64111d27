/*
 * Runs a headless game world and its NetworkClient against the service that the base class
 * provides, and checks what each side sees. The constructor loads the first scene and attaches the
 * client; tests then go online through JoinOnline or connect by hand, with a TransportPlayer as
 * the other player. Waits on the game's side use StepUntil or StepFor, which step frames, while
 * waits on the other player or the service use the journal or Eventually. The last test needs no
 * network and checks the order in which a service address is chosen.
 */
using MiniGolf.Contract;
using MiniGolf.Engine;
using MiniGolf.Networking;
using MiniGolf.Networking.Online;
using MiniGolf.Server.Hosting;

namespace MiniGolf.Server.Tests;

/// <summary>The game's networking client online, through the SignalR transport, with a second player on a bare transport.</summary>
public sealed class GameClientTests : ServiceTestBase, IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own host,
    /// disposed when it ends.
    /// </summary>
    private readonly HeadlessHost _host;

    public GameClientTests()
    {
        // Three scenes give the indices 0 to 2 that the tests load. Their builders are empty
        // because the tests look only at the current index.
        _host = new HeadlessHost(new WorldOptions
        {
            SceneList = new SceneList().Add("golf_menu", _ => { }).Add("hole1", _ => { }).Add("hole2", _ => { }),
        });
        _host.LoadScene(0);
        Client = Net.Client;
        Client.Attach(_host.World);
    }

    /// <summary>The client of the test's world (an async test goes on after an await on whichever thread it is given).</summary>
    private NetworkClient Client { get; }

    public void Dispose() => _host.Dispose();

    /// <summary>Steps frames, with real time passing between them for the network, until the condition holds.</summary>
    private async Task StepUntil(Func<bool> condition, string what)
    {
        // The condition is checked before the first step, so one that already holds costs no
        // frame. The deadline is checked between frames, so a single step that hangs would not be
        // caught by it.
        var give = DateTime.UtcNow + Eventually.Timeout;
        while (!condition())
        {
            if (DateTime.UtcNow > give) Assert.Fail($"Gave up waiting for {what}");
            _host.Step();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Steps frames for a fixed time whatever happens, for tests that something does not happen:
    /// the game gets its chances to do it before the assertion.
    /// </summary>
    private async Task StepFor(TimeSpan time)
    {
        var until = DateTime.UtcNow + time;
        while (DateTime.UtcNow < until)
        {
            _host.Step();
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Joins a room that already exists, so another player must have created one under the same
    /// version, "2.5f", beforehand. The transport and address are set before connecting. The two
    /// asserted results only say that the request was taken; the outcome is what StepUntil waits
    /// for.
    /// </summary>
    private async Task JoinOnline()
    {
        Client.Transport = new SignalRTransport();
        Client.Settings = Client.Settings with { ServiceAddress = Hub.ToString() };
        Assert.True(Client.ConnectUsingSettings("2.5f"));
        await StepUntil(() => Client.InLobby, "the lobby");
        Assert.True(Client.JoinRandomRoom());
        await StepUntil(() => Client.InRoom, "the room");
    }

    /// <summary>
    /// Puts a view with the given ID and a Recorder on one object, so that calls to that view show
    /// up in the recorder's journal. Both locals are filled inside the Build callback and read
    /// right after it, so Build has to run the callback before it returns.
    /// </summary>
    private (NetworkView View, Recorder Recorder) AddView(int viewID)
    {
        NetworkView? view = null;
        Recorder? recorder = null;
        _host.Build(w =>
        {
            var obj = w.CreateObject("manager");
            view = (NetworkView)obj.AddComponent(new NetworkView { ViewID = viewID });
            recorder = (Recorder)obj.AddComponent(new Recorder());
        });
        return (view!, recorder!);
    }

    /// <summary>
    /// The other player creates the room and is player 1, so the client is player 2; the "from"
    /// numbers in the expected lines follow from that.
    /// </summary>
    [Fact]
    public async Task A_call_to_all_runs_on_the_sender_at_once_and_once_on_the_other_player()
    {
        var other = await Player();
        await other.CreateRoomAsync();
        await JoinOnline();
        var (view, recorder) = AddView(7);

        Assert.True(view.RPC("setScoreRPC", RpcTarget.All, 2, 9));
        Assert.Equal(["setScore 2 9 from 2"], recorder.Journal.Lines); // before any frame or network round trip

        await other.Journal.WaitFor("call setScoreRPC(2,9) view 7 from 2");
        // This call is sent only after the other player has received setScoreRPC. An echo of
        // setScoreRPC to its sender would therefore have had time to come first, and the exact
        // list below would show it as an extra line.
        other.Transport.RemoteCall(RpcTarget.All, 7, "startHoleRPC", []);
        await StepUntil(() => recorder.Journal.Has("startHole from 1"), "the other player's call");
        Assert.Equal(["setScore 2 9 from 2", "startHole from 1"], recorder.Journal.Lines); // the sender's own call did not come back
    }

    [Fact]
    public async Task Calls_that_arrive_while_the_queue_is_stopped_run_in_order_once_it_runs()
    {
        var other = await Player();
        await other.CreateRoomAsync();
        await JoinOnline();
        var (_, recorder) = AddView(7);

        Client.IsMessageQueueRunning = false;
        for (int i = 1; i <= 3; i++) other.Transport.RemoteCall(RpcTarget.Others, 7, "setScoreRPC", [1, i]);
        // Without this wait and the frames after it, an empty journal could just mean that the
        // calls had not arrived yet. Once three are relayed, 200 ms of frames give the client time
        // to receive them and, wrongly, run them.
        await Eventually.Until(() => Service.Stats().CallsRelayed >= 3, "the calls to be relayed");
        await StepFor(TimeSpan.FromMilliseconds(200));
        Assert.Empty(recorder.Journal.Lines);

        Client.IsMessageQueueRunning = true;
        await StepUntil(() => recorder.Journal.Lines.Count == 3, "the held calls");
        Assert.Equal(["setScore 1 1 from 1", "setScore 1 2 from 1", "setScore 1 3 from 1"], recorder.Journal.Lines);
    }

    [Fact]
    public async Task A_player_follows_the_master_clients_scene_on_joining_and_afterwards()
    {
        var master = await Player();
        await master.CreateRoomAsync();
        master.Transport.SetRoomScene(1);
        // SetRoomScene does not wait for the service, so the test does. The scene is then surely
        // set before the client joins, and the first check covers joining while the second covers
        // a later change.
        await Eventually.Until(() => Service.Rooms("2.5f")[0].SceneIndex == 1, "the room's scene");
        Client.AutomaticallySyncScene = true;

        await JoinOnline();
        await StepUntil(() => _host.World.Scenes.CurrentIndex == 1, "scene 1");

        master.Transport.SetRoomScene(2);
        await StepUntil(() => _host.World.Scenes.CurrentIndex == 2, "scene 2");
        // Following a scene must leave the message queue running, or later calls would be held
        // back.
        Assert.True(Client.IsMessageQueueRunning);
    }

    [Fact]
    public async Task The_master_clients_scene_load_reaches_the_other_player()
    {
        Client.AutomaticallySyncScene = true;
        Client.Transport = new SignalRTransport();
        Client.Settings = Client.Settings with { ServiceAddress = Hub.ToString() };
        Client.ConnectUsingSettings("2.5f");
        await StepUntil(() => Client.InLobby, "the lobby");
        Client.CreateRoom(null, new RoomOptions { MaxPlayers = 2 });
        await StepUntil(() => Client.InRoom, "the room");
        Assert.True(Client.IsMasterClient);
        var other = await Player();
        await other.JoinRandomAsync();
        // The second player must be in the room before the load, so that it hears of scene 1 as a
        // change and not as part of joining.
        await StepUntil(() => Client.CurrentRoom!.PlayerCount == 2, "the second player");

        Assert.True(Client.LoadLevel(1));

        await other.Journal.WaitFor("scene 1");
    }

    [Fact]
    public async Task The_game_starts_the_service_itself_when_its_local_address_has_none()
    {
        // Port 0 makes the system pick a free port. The listener is stopped at once, so the
        // address is known but nothing answers there when the client connects.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        Client.Transport = new SignalRTransport(new SignalRTransportOptions { LocalService = new InProcessRoomServiceHost() });
        Client.Settings = Client.Settings with { ServiceAddress = $"http://127.0.0.1:{port}/rooms" };
        Client.ConnectUsingSettings("2.5f");
        await StepUntil(() => Client.InLobby, "the lobby of the service started in this process");

        // A second window on the same machine finds it and plays there.
        var second = Keep(new TransportPlayer());
        second.Transport.Connect(new ConnectionSettings { ServiceAddress = $"http://localhost:{port}" }, "2.5f", second);
        await second.Journal.WaitFor("connected");
        Assert.Equal(port, LocalRoomService.Running!.Address.Port);
    }

    /// <summary>
    /// Each row drops the strongest source left, so the next one wins. In the last row the
    /// environment holds only spaces, which counts as not set, and the default is used.
    /// </summary>
    [Theory]
    [InlineData("http://cli:1/rooms", "http://env:1/rooms", "http://store:1/rooms", "http://cli:1/rooms")]
    [InlineData(null, "http://env:1/rooms", "http://store:1/rooms", "http://env:1/rooms")]
    [InlineData(null, null, "http://store:1/rooms", "http://store:1/rooms")]
    [InlineData(null, "  ", "", "http://default:1/rooms")]
    public void The_service_address_comes_from_command_line_then_environment_then_settings(string? commandLine, string? environment, string stored, string expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(OnlinePlay.SettingsKey, stored);

        // The lookup answers for the one expected variable name and gives null for others, so the
        // real environment plays no part.
        var chosen = OnlinePlay.ChooseAddress(commandLine, name => name == OnlinePlay.EnvironmentVariable ? environment : null, settings, "http://default:1/rooms");

        Assert.Equal(expected, chosen);
    }
}
