using Microsoft.Extensions.Logging;
using MiniGolf.Contract;
using MiniGolf.Networking;
using MiniGolf.Server.Hosting;
using MiniGolf.Server.Tests;

namespace MiniGolf.Tests.online;

/// <summary>
/// The game played online, headless, against a room service on loopback: this process's game with the
/// real connection manager and transport, and the other player a scripted client that speaks the
/// protocol and sends what the other game would send. The service stamps every call with its sender's
/// player ID, so the master-only checks see who really sent a call.
/// </summary>
public sealed class OnlineMatchTests : IAsyncLifetime
{
    private RoomServer _server = null!;
    private OnlineGame _game = null!;
    private readonly List<TransportPlayer> _players = [];

    private NetworkClient Client => _game.Client;
    private int Me => Client.LocalPlayer.ID;

    public async Task InitializeAsync()
    {
        _server = await RoomServer.StartAsync(new RoomServerOptions
        {
            Listen = "http://127.0.0.1:0",
            ConfigureLogging = l => l.ClearProviders(),
        });
        _game = new OnlineGame(_server.HubAddress);
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        foreach (var p in _players) p.Dispose();
        await _server.DisposeAsync();
    }

    private async Task<TransportPlayer> OtherPlayer()
    {
        var player = await TransportPlayer.ConnectAsync(_server.HubAddress);
        _players.Add(player);
        return player;
    }

    private static void Send(TransportPlayer player, RpcTarget target, string method, params int[] args) =>
        player.Transport.RemoteCall(target, OnlineGame.ViewID, method, args);

    /// <summary>The calls of one method that reached the other player from this game, in order, after the given journal line.</summary>
    private static List<string> CallsFrom(TransportPlayer player, int sender, string method, int afterLine = 0) =>
        [.. player.Journal.Lines.Skip(afterLine).Where(l => l.StartsWith($"call {method}(", StringComparison.Ordinal) && l.EndsWith($" view 1 from {sender}", StringComparison.Ordinal))];

    /// <summary>The game asks for online play from the main menu; with no open room it makes one for two and waits there.</summary>
    private async Task WaitInOwnRoom()
    {
        await _game.MenuReady();
        _game.Press("Multiplayer");
        await _game.StepUntil(() => Client.CurrentRoom is { MaxPlayers: 2 }, "a room for two");
        Assert.True(Client.IsMasterClient);
    }

    /// <summary>The other player joins the game's room, and its room check, like the game's, sends the start call.</summary>
    private async Task<TransportPlayer> OtherJoinsAndStarts()
    {
        var other = await OtherPlayer();
        var room = await other.JoinRandomAsync();
        Assert.NotNull(room);
        Assert.Equal(Me, room.MasterClientID);
        other.Transport.SetRoomOpen(false);
        Send(other, RpcTarget.Others, "handleMultiplayerStartRPC");
        return other;
    }

    [Fact]
    public async Task As_the_master_the_game_starts_each_hole_counts_both_finishes_runs_the_shot_clock_and_returns_to_the_menu_when_the_other_player_drops()
    {
        await WaitInOwnRoom();
        var other = await OtherJoinsAndStarts();
        int him = other.Room!.LocalPlayerID;

        // Both start calls reach the master; it loads the first hole once, the other player follows, and the start signal goes out buffered.
        await _game.StepUntil(() => _game.Scene == 1 && _game.StartHoles == 1, "the first hole");
        await other.Journal.WaitFor("scene 1");
        await other.Journal.WaitFor($"call startHoleRPC() view 1 from {Me}");
        Assert.Single(CallsFrom(other, Me, "handleMultiplayerStartRPC"));
        Assert.False(Client.CurrentRoom!.IsOpen);
        Assert.True(_game.Manager!.getStartedHole());
        await _game.StepUntil(() => _game.ClockText == "60", "the shot clock"); // from the frame after the start signal
        await other.Journal.WaitFor($"call setTimeRPC(60) view 1 from {Me}");

        // A late start call, and the calls only the master may send, from the other player change nothing.
        Send(other, RpcTarget.Others, "handleMultiplayerStartRPC");
        Send(other, RpcTarget.Others, "startHoleRPC");
        Send(other, RpcTarget.Others, "timesUpRPC");
        Send(other, RpcTarget.Others, "allPlayersFinishedRPC");
        Send(other, RpcTarget.Others, "setTimeRPC", 7);
        await _game.StepUntil(() => _game.Warnings.Count(w => w.EndsWith($"refused: player {him} is not the master client", StringComparison.Ordinal)) == 4,
            "the refusals of the other player's master-only calls");
        Assert.Equal([1], _game.ScenesLoaded);
        Assert.Equal(1, _game.StartHoles);
        Assert.Equal(0, _game.TimesUp);
        Assert.Equal(0, _game.EveryoneFinished);
        Assert.NotEqual("7", _game.ClockText);

        // This player starts (the start command, as the start button raises it) and holes out: the score
        // card waits for the other player, who has not finished.
        _game.Press("start");
        await _game.PlayIntoTheCup();
        await _game.StepUntil(() => _game.Shown("ScoreCard/Waiting"), "the score card");
        int myTotal = _game.Game.getTotalScore();
        await other.Journal.WaitFor($"call increaseFinishCountRPC() view 1 from {Me}");
        Assert.Equal([$"call setScoreRPC({Me},{myTotal}) view 1 from {Me}"], CallsFrom(other, Me, "setScoreRPC"));
        await _game.StepFor(10);
        Assert.Equal(0, _game.EveryoneFinished);
        Assert.False(_game.Shown("ScoreCard/NextButton"));
        Assert.False(_game.Manager!.getStartedHole());

        // The other player finishes: everyone has, the master says so, the card offers the next hole and the clock stops.
        Send(other, RpcTarget.All, "setScoreRPC", him, 5);
        Send(other, RpcTarget.All, "increaseFinishCountRPC");
        await _game.StepUntil(() => _game.EveryoneFinished == 1, "everyone finished");
        await other.Journal.WaitFor($"call allPlayersFinishedRPC() view 1 from {Me}");
        await _game.StepFor(2);
        Assert.True(_game.Shown("ScoreCard/NextButton"));
        Assert.False(_game.Shown("ScoreCard/Waiting"));
        Assert.Equal("5", _game.World.Find("ScoreCard/OpponentTotal")!.GetComponent<Engine.GuiText>()!.Text);
        _game.Host.Step(40, delta: 0.25f); // ten seconds of game time
        Assert.Equal("", _game.ClockText);

        // The next hole: its shot clock counts 60 to 0 for everyone and then gives up the unfinished hole.
        int beforeHole2 = other.Journal.Lines.Count;
        _game.Press("NextScene");
        await _game.StepUntil(() => _game.Scene == 2 && _game.StartHoles == 2, "the second hole");
        await other.Journal.WaitFor("scene 2");
        double clockStarted = _game.World.Clock.GameTime;
        _game.Press("start");
        await _game.StepUntil(() => _game.TimesUp == 1, "the shot clock to run out", delta: 0.25f);
        double clockRan = _game.World.Clock.GameTime - clockStarted;
        Assert.InRange(clockRan, 59.75, 60.5);
        await other.Journal.WaitFor($"call timesUpRPC() view 1 from {Me}");
        Assert.Equal([.. Enumerable.Range(0, 61).Reverse().Select(s => $"call setTimeRPC({s}) view 1 from {Me}")],
            CallsFrom(other, Me, "setTimeRPC", beforeHole2));
        Assert.Equal("", _game.ClockText);
        Assert.Equal(8, _game.Game.getNomStrokes());
        Assert.Equal(8, _game.Settings.GetInt("GolfTotalHole2", -1));
        await _game.StepUntil(() => _game.Shown("ScoreCard/Waiting"), "the score card of the given-up hole");
        await other.Journal.WaitFor($"call setScoreRPC({Me},{myTotal + 8}) view 1 from {Me}");
        Assert.Equal(2, CallsFrom(other, Me, "increaseFinishCountRPC").Count);

        Send(other, RpcTarget.All, "setScoreRPC", him, 13);
        Send(other, RpcTarget.All, "increaseFinishCountRPC");
        await _game.StepUntil(() => _game.EveryoneFinished == 2, "everyone finished the second hole");
        Assert.Equal(1, _game.TimesUp);

        // The third hole starts with a fresh clock; the other player's connection drops while it runs.
        _game.Press("NextScene");
        await _game.StepUntil(() => _game.Scene == 3 && _game.ClockText == "60", "the third hole's clock");
        _game.Host.Step(20, delta: 0.25f);
        Assert.Equal("55", _game.ClockText);
        var manager = _game.Manager!;
        var clock = _game.Clock;
        other.Dispose();

        await _game.StepUntil(() => _game.Scene == 0, "the main menu");
        Assert.Equal([1, 2, 3, 0], _game.ScenesLoaded);
        Assert.Equal("", clock.Text);
        // The main menu makes its connection afresh and puts a new connection manager in use.
        await _game.MenuReady();
        Assert.True(manager.IsDestroyed || manager.SceneObject.IsDestroyed);
        Assert.NotSame(manager, _game.Manager);
        Assert.Equal(1, _game.TimesUp);
    }

    [Fact]
    public async Task As_the_other_player_the_game_follows_the_masters_scene_waits_for_its_start_signal_and_gives_up_when_its_clock_runs_out()
    {
        var master = await OtherPlayer();
        await master.CreateRoomAsync(maxPlayers: 2);
        int him = master.Room!.LocalPlayerID;
        await _game.MenuReady();
        _game.Press("Multiplayer");
        await _game.StepUntil(() => Client.CurrentRoom is { PlayerCount: 2 }, "the master's room");
        Assert.False(Client.IsMasterClient);

        // The game's room check sends the start call; the master loads the first hole and the game follows.
        await master.Journal.WaitFor($"call handleMultiplayerStartRPC() view 1 from {Me}");
        _game.Host.Step(5);
        Assert.Equal(0, _game.Scene);
        master.Transport.SetRoomOpen(false);
        master.Transport.SetRoomScene(1);
        await _game.StepUntil(() => _game.Scene == 1, "the master's first hole");

        // The start screen waits for the master's start signal.
        await _game.StepFor(10);
        Assert.True(_game.Shown("InitScreen/Waiting"));
        Assert.False(_game.Shown("InitScreen/StartButton"));
        Assert.False(_game.Manager!.getStartedHole());
        Send(master, RpcTarget.AllBuffered, "startHoleRPC");
        await _game.StepUntil(() => _game.StartHoles == 1, "the start signal");
        await _game.StepFor(2);
        Assert.True(_game.Shown("InitScreen/StartButton"));
        Assert.False(_game.Shown("InitScreen/Waiting"));
        Assert.True(_game.Manager!.getStartedHole());

        // The master's clock shows here; the game runs none of its own.
        Send(master, RpcTarget.Others, "setTimeRPC", 42);
        await _game.StepUntil(() => _game.ClockText == "42", "the master's clock");
        _game.Press("start");
        _game.Host.Step(20, delta: 0.25f);
        Assert.Equal("42", _game.ClockText);

        // Time is up: the unfinished hole is given up and reported, but only the master says everyone has finished.
        Send(master, RpcTarget.Others, "setTimeRPC", 0);
        Send(master, RpcTarget.Others, "timesUpRPC");
        await _game.StepUntil(() => _game.TimesUp == 1, "time's up");
        Assert.Equal(8, _game.Game.getNomStrokes());
        await _game.StepUntil(() => _game.Shown("ScoreCard/Waiting"), "the score card");
        await master.Journal.WaitFor($"call increaseFinishCountRPC() view 1 from {Me}");
        Assert.Equal([$"call setScoreRPC({Me},8) view 1 from {Me}"], CallsFrom(master, Me, "setScoreRPC"));
        Assert.Empty(CallsFrom(master, Me, "setTimeRPC")); // sent before the finish, had the game run a clock
        Send(master, RpcTarget.All, "setScoreRPC", him, 3);
        Send(master, RpcTarget.All, "increaseFinishCountRPC");
        await _game.StepUntil(() => _game.Log.Lines.Contains("m_playerFinishedCount2"), "the master's finish");
        await _game.StepFor(5);
        Assert.Equal(0, _game.EveryoneFinished); // a call to all would have run here first

        Send(master, RpcTarget.All, "allPlayersFinishedRPC");
        await _game.StepUntil(() => _game.EveryoneFinished == 1, "the master's everyone-finished call");
        await _game.StepFor(2);
        Assert.True(_game.Shown("ScoreCard/NextButton"));
        Assert.Equal("", _game.ClockText);
        Assert.Equal(3, _game.Here(() => GolfManager.getOtherScore(him)));

        // The master moves on: the game follows to the next hole, whose start screen waits for the next signal.
        master.Transport.SetRoomScene(2);
        await _game.StepUntil(() => _game.Scene == 2, "the master's second hole");
        await _game.StepFor(10);
        Assert.True(_game.Shown("InitScreen/Waiting"));
        Assert.False(_game.Shown("InitScreen/StartButton"));
        Send(master, RpcTarget.AllBuffered, "startHoleRPC");
        await _game.StepUntil(() => _game.StartHoles == 2, "the second start signal");
        await _game.StepFor(2);
        Assert.True(_game.Shown("InitScreen/StartButton"));

        // The master's connection drops: the game is the one left and goes back to the main menu.
        master.Dispose();
        await _game.StepUntil(() => _game.Scene == 0, "the main menu");
        Assert.Equal([1, 2, 0], _game.ScenesLoaded);
    }

    [Fact]
    public async Task As_the_master_the_start_screen_offers_the_start_button_once_the_start_signal_has_gone_out()
    {
        await WaitInOwnRoom();
        await OtherJoinsAndStarts();
        await _game.StepUntil(() => _game.Scene == 1 && _game.StartHoles == 1, "the first hole");
        await _game.StepFor(3);

        Assert.True(_game.Shown("InitScreen/StartButton"));
        Assert.False(_game.Shown("InitScreen/Waiting"));
    }

    [Fact]
    public async Task A_dropped_connection_of_the_game_in_a_hole_stops_the_clock_and_returns_to_the_main_menu()
    {
        // The game reaches the service through a cable that the test cuts; the other player is connected directly.
        using var cable = new LoopbackCable(_server.HubAddress.Port);
        Client.Settings = Client.Settings with { ServiceAddress = $"http://127.0.0.1:{cable.Port}{_server.HubAddress.AbsolutePath}" };
        await WaitInOwnRoom();
        await OtherJoinsAndStarts();
        await _game.StepUntil(() => _game.Scene == 1 && _game.StartHoles == 1, "the first hole");
        await _game.StepUntil(() => _game.ClockText == "60", "the shot clock");
        var clock = _game.Clock;

        cable.Cut();

        await _game.StepUntil(() => _game.Scene == 0, "the main menu");
        Assert.Equal("", clock.Text);
        Assert.Contains(_game.Warnings, w => w.Contains("connection to the service was lost", StringComparison.Ordinal));
        Assert.Equal([1, 0], _game.ScenesLoaded);
    }
}
