/*
 * Plays the online match flow against a scripted transport: a test raises a service event, steps
 * headless frames so the manager acts on it, then checks the recorded outgoing calls, scene loads,
 * hub counts and log lines. A room is reached either through the menu path, where WaitInOwnRoom
 * builds on AskForRoom, or directly through the host's JoinOnlineRoom. Both ways empty the
 * transport's call list before handing it over, so a test's exact comparisons cover only what
 * happens afterwards. Stepping matters throughout, because events and scene moves take effect in
 * later frames, not when they are raised.
 */
using MiniGolf.Contract;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.multiplayer;

public sealed class OnlinePlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case, theory rows
    /// included, gets its own world, log and counters.
    /// </summary>
    private readonly MatchHost _match = new();

    public void Dispose() => _match.Dispose();

    private static NetworkClient Client => MatchHost.Client;

    /// <summary>Online play from the main menu up to the lobby, where the client asks the service to join or make a room for two.</summary>
    private FakeTransport AskForRoom()
    {
        // The host starts with no transport, so one has to be plugged in before handleMultiplayer
        // tries to connect.
        var transport = new FakeTransport();
        Client.Transport = transport;
        _match.Manager.handleMultiplayer();
        Assert.True(Client.AutomaticallySyncScene);
        Assert.False(Client.OfflineMode);
        transport.Events.Connected();
        // The connected event is acted on in a frame; without this step the join-or-create request
        // would not be in the list yet.
        _match.Host.Step();
        Assert.Equal(["connect 2.5f", "join or create max 2 open visible"], transport.Calls);
        transport.Calls.Clear();
        return transport;
    }

    /// <summary>Online play from the main menu up to a room of this client alone, made by the service's join-or-create.</summary>
    private FakeTransport WaitInOwnRoom()
    {
        var transport = AskForRoom();
        // The last three values are the players present, the master's ID and the local ID: this
        // client is alone and is its own master.
        transport.Events.JoinedRoom(new RoomState("r", 2, true, true, [1], 1, 1));
        _match.Host.Step(3);
        // With one player of two, three frames pass without the room being closed or a start call
        // being sent.
        Assert.Empty(transport.Calls);
        return transport;
    }

    [Fact]
    public void A_room_that_cannot_be_found_or_made_tells_the_player_in_the_main_menu_and_starts_nothing()
    {
        GuiText? message = null;
        // The failure text is shown on an object of this name, which the bare test menu lacks, so
        // it is added before the request fails.
        _match.Host.Build(w => message = w.CreateObject("RoomFailed").AddComponent<GuiText>());
        var transport = AskForRoom();

        transport.Events.CreateRoomFailed();
        _match.Host.Step(3);

        Assert.Equal(0, _match.Scene);
        Assert.Contains("No room could be found or made", message!.Text, StringComparison.Ordinal);
        Assert.Contains(_match.Warnings, l => l == "Online play: the service could not find or make a room");
        // The earlier "join or create" request was cleared by AskForRoom, so a match here could
        // only be a second attempt after the failure.
        Assert.DoesNotContain(transport.Calls, c => c.StartsWith("create", StringComparison.Ordinal) || c.StartsWith("join", StringComparison.Ordinal));
        Assert.Empty(_match.ScenesLoaded);
    }

    [Fact]
    public void A_start_call_from_another_player_during_the_match_does_not_send_the_players_back_to_the_first_hole()
    {
        var transport = WaitInOwnRoom();
        transport.Events.PlayerEntered(2);
        // The second player fills the room, and these frames carry the match to hole 1 before the
        // move to hole 3. A start call obeyed at that point would show as scene 1.
        _match.Host.Step(3);
        _match.Manager.loadLevel(3);
        _match.Host.Step(3);
        Assert.Equal(3, _match.Scene);

        _match.Receive(transport, 2, "handleMultiplayerStartRPC");
        // A scene move happens some frames after its request, so the extra frames would expose one
        // that was still pending.
        _match.Host.Step(3);

        Assert.Equal(3, _match.Scene);
        Assert.Contains(_match.Warnings, l => l == "handleMultiplayerStartRPC refused: player 2 sent it during the match");
    }

    [Fact]
    public void The_master_starts_the_match_once_the_room_is_full_and_a_late_second_start_call_loads_nothing_more()
    {
        // This client is the master here, so it both announces the start and performs the scene
        // change.
        var transport = WaitInOwnRoom();
        Assert.Equal(0, _match.Scene); // alone: no match

        transport.Events.PlayerEntered(2);
        _match.Host.Step(); // the room check finds the room full
        // The order is part of the check: the room is closed to newcomers before the others are
        // told to start.
        Assert.Equal(["open False", "send Others 1 handleMultiplayerStartRPC()"], transport.Calls);
        Assert.Equal(0, _match.Scene);
        // The other player's start call comes in while the move is still waiting for its frame.
        _match.Receive(transport, 2, "handleMultiplayerStartRPC");
        _match.Host.Step(3);

        // Two start signals, the local one and player 2's, end in a single load of hole 1.
        Assert.Equal([1], _match.ScenesLoaded);
        Assert.Single(transport.Calls, "scene 1");
        Assert.Single(transport.Sent("startHoleRPC"), "send AllBuffered 1 startHoleRPC()");
        // Nothing was received for this: the master's own AllBuffered call also reaches itself, so
        // its hole starts exactly once.
        Assert.Equal(1, _match.StartHoles);
        // A scene change made through the networking client stops its message queue while loading;
        // left stopped, no later remote call would be handled.
        Assert.True(Client.IsMessageQueueRunning);

        _match.Receive(transport, 2, "handleMultiplayerStartRPC");
        _match.Host.Step(2);
        Assert.Equal([1], _match.ScenesLoaded);
    }

    [Fact]
    public void A_client_that_is_not_the_master_sends_the_start_call_but_waits_for_the_scene_sync()
    {
        var transport = new FakeTransport();
        Client.Transport = transport;
        _match.Manager.handleMultiplayer();
        transport.Events.Connected();
        _match.Host.Step();
        // Local ID 2 with master 1, in a room that is already full on entry, so the start call
        // goes out without a PlayerEntered event.
        transport.Events.JoinedRoom(new RoomState("r", 2, true, true, [1, 2], 1, 2));
        _match.Host.Step();
        Assert.Contains("send Others 1 handleMultiplayerStartRPC()", transport.Calls);
        _match.Host.Step(3);
        Assert.Equal(0, _match.Scene);

        // Only the scene announced by the room moves this client, since AutomaticallySyncScene is
        // on.
        transport.Events.RoomSceneChanged(1);
        _match.Host.Step();
        Assert.Equal(1, _match.Scene);
        // Arriving in the hole is not enough to start it: a client that is not the master sends no
        // start and waits for the master's call.
        Assert.Empty(transport.Sent("startHoleRPC"));
        Assert.Equal(0, _match.StartHoles);

        _match.Receive(transport, 1, "startHoleRPC");
        Assert.Equal(1, _match.StartHoles);
        Assert.True(_match.Manager.getStartedHole());
    }

    [Fact]
    public void The_shot_clock_counts_down_to_everyone_and_times_up_ends_the_hole_for_all()
    {
        var transport = _match.JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        // Set before the level loads, because the clock takes its starting value when the hole
        // starts.
        _match.Manager.shotClock = 3;
        // The hole controller gives up when time is up, which reports its finish.
        void giveUp() => GolfManager.finishHole();
        GolfManager.onTimesUp += giveUp;
        try
        {
            _match.Manager.loadLevel(1);
            _match.Host.Step(3); // the clock shows from the frame after the hole's start
            Assert.Equal("3", _match.Clock.Text);
            _match.Receive(transport, 2, "increaseFinishCountRPC"); // the other player is done
            // Three seconds at 60 frames each, with five frames to spare, which brings the clock
            // from 3 through 2 and 1 to 0.
            _match.Host.Step(3 * 60 + 5);
        }
        finally { GolfManager.onTimesUp -= giveUp; }

        // A clock of 3 makes four sends, since both the starting value and the final 0 are
        // announced.
        Assert.Equal(["send Others 1 setTimeRPC(3)", "send Others 1 setTimeRPC(2)", "send Others 1 setTimeRPC(1)", "send Others 1 setTimeRPC(0)"],
            transport.Sent("setTimeRPC"));
        Assert.Single(transport.Sent("timesUpRPC"));
        Assert.Equal(1, _match.TimesUp);
        // Player 2's report made the count 1; giveUp, run by the time-up event, makes it 2 of 2
        // and so completes the hole.
        Assert.Equal(1, _match.EveryoneFinished);
        Assert.Single(transport.Sent("allPlayersFinishedRPC"));
        Assert.Equal("", _match.Clock.Text);
    }

    [Theory]
    [InlineData(true, 0, 1)]
    [InlineData(true, -5, 1)]
    [InlineData(false, 60, 0)]
    public void A_clock_of_no_time_runs_out_at_once_and_a_hole_without_the_clock_sends_no_time(bool useShotClock, int seconds, int timesUp)
    {
        var transport = _match.JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        _match.Manager.useShotClock = useShotClock;
        _match.Manager.shotClock = seconds;

        _match.Manager.loadLevel(1);
        _match.Host.Step(3);

        // The starting value is sent as it is, even -5, and time-up follows without another tick.
        // With the clock switched off, the 60 seconds are ignored.
        Assert.Equal(useShotClock ? [$"send Others 1 setTimeRPC({seconds})"] : [], transport.Sent("setTimeRPC"));
        Assert.Equal(timesUp, transport.Sent("timesUpRPC").Count());
        Assert.Equal(timesUp, _match.TimesUp);
        Assert.Equal("", _match.Clock.Text);
    }

    [Fact]
    public void The_master_pausing_its_game_stops_the_clock_for_everyone()
    {
        var transport = _match.JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        _match.Manager.loadLevel(1);
        _match.Host.Step(2);

        GameConfig.setPaused(true);
        // 300 frames are five seconds, in which a running clock would have sent about five more
        // times.
        _match.Host.Step(300);
        GameConfig.setPaused(false);

        Assert.Single(transport.Sent("setTimeRPC"));
        // One second and one frame after resuming, the next tick comes: the paused time was not
        // caught up in a burst.
        _match.Host.Step(61);
        Assert.Equal(2, transport.Sent("setTimeRPC").Count());
    }

    /// <summary>
    /// Shared by the refusal and the acceptance test, which differ in the sender. The 7 is
    /// recognisable because a default clock has only just started from 60.
    /// </summary>
    public static TheoryData<string, int[]> MasterOnlyCalls => new()
    {
        { "startHoleRPC", [] },
        { "setTimeRPC", [7] },
        { "timesUpRPC", [] },
        { "allPlayersFinishedRPC", [] },
    };

    [Theory]
    [MemberData(nameof(MasterOnlyCalls))]
    public void A_call_only_the_master_may_send_is_refused_from_another_player(string method, int[] args)
    {
        var transport = _match.JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        _match.Manager.loadLevel(1);
        _match.Host.Step(2);
        // The master has already started its own hole, so the count is compared with this value
        // and not with zero.
        int startHoles = _match.StartHoles;
        GolfManager.finishHole(); // counted here: a forged everyone-finished would reset it

        _match.Receive(transport, 2, method, args);

        Assert.Contains(_match.Warnings, l => l == $"{method} refused: player 2 is not the master client");
        Assert.Equal(startHoles, _match.StartHoles);
        Assert.Equal(0, _match.TimesUp);
        Assert.Equal(0, _match.EveryoneFinished);
        Assert.NotEqual("7", _match.Clock.Text);
        Assert.Contains(_match.Log.Lines, l => l == "m_playerFinishedCount1");
        _match.Receive(transport, 2, "increaseFinishCountRPC");
        Assert.Equal(1, _match.EveryoneFinished); // the count was not reset by the refused call
    }

    [Theory]
    [MemberData(nameof(MasterOnlyCalls))]
    public void A_call_only_the_master_may_send_is_acted_on_from_the_master(string method, int[] args)
    {
        // No hole is loaded and this client is not the master, so any count or clock text below
        // comes from the received call alone.
        var transport = _match.JoinOnlineRoom(localID: 2, masterID: 1, 1, 2);

        _match.Receive(transport, 1, method, args);

        Assert.DoesNotContain(_match.Warnings, l => l.Contains("refused"));
        // Each call may raise its own event only; the other two counts have to stay at 0.
        Assert.Equal(method == "startHoleRPC" ? 1 : 0, _match.StartHoles);
        Assert.Equal(method == "timesUpRPC" ? 1 : 0, _match.TimesUp);
        Assert.Equal(method == "allPlayersFinishedRPC" ? 1 : 0, _match.EveryoneFinished);
        if (method == "setTimeRPC") Assert.Equal("7", _match.Clock.Text);
        Assert.Empty(transport.Sent("setTimeRPC")); // only a master runs a clock
    }

    [Fact]
    public void A_player_reports_only_its_own_score_and_finishes_a_hole_only_once()
    {
        var transport = _match.JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        _match.Manager.loadLevel(1);
        _match.Host.Step(2);

        // The arguments are the player and the score; the player named has to be the sender, so 1
        // from player 2 is refused and no score is stored.
        _match.Receive(transport, 2, "setScoreRPC", 1, 99); // claims to be player 1
        Assert.Contains(_match.Warnings, l => l == "setScoreRPC refused: player 2 reported a score for player 1");
        Assert.Equal(0, GolfManager.getOtherScore(1));
        _match.Receive(transport, 2, "setScoreRPC", 2, 12);
        Assert.Equal(12, GolfManager.getOtherScore(2));
        Assert.Contains("setScoreRPC PlayerIndex 2 score 12", _match.Log.Lines);

        _match.Receive(transport, 2, "increaseFinishCountRPC");
        _match.Receive(transport, 2, "increaseFinishCountRPC"); // a second finish of the same hole
        Assert.Contains(_match.Warnings, l => l == "increaseFinishCountRPC refused: player 2 has already finished this hole");
        // Had the repeat been counted, 2 of 2 would have ended the hole while the local player was
        // still playing.
        Assert.Equal(0, _match.EveryoneFinished);

        GolfManager.setPlayersScore(1, 10);
        // The local finish is the second distinct one, which completes the hole.
        GolfManager.finishHole();
        Assert.Equal(1, _match.EveryoneFinished);
        Assert.Equal(["send Others 1 setScoreRPC(1,10)"], transport.Sent("setScoreRPC"));
    }

    [Theory]
    [InlineData(0, "connection lost", false)]
    [InlineData(1, "connection lost", true)]
    [InlineData(0, "player left", false)]
    [InlineData(1, "player left", true)]
    public void A_lost_connection_or_a_player_leaving_stops_the_clock_and_sends_a_hole_back_to_the_main_menu(int scene, string what, bool backToMenu)
    {
        var transport = _match.JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        if (scene > 0)
        {
            _match.Manager.loadLevel(scene);
            _match.Host.Step(3);
            Assert.Equal("60", _match.Clock.Text);
        }
        // Drops the load of the hole, so the list shows only moves caused by the loss.
        _match.ScenesLoaded.Clear();

        if (what == "player left") transport.Events.PlayerLeft(2);
        else transport.Events.Disconnected();
        _match.Host.Step(3);

        Assert.Equal("", _match.Clock.Text);
        Assert.Equal(0, _match.Scene);
        // Both cases end in scene 0, so only the load list tells a return to the menu from never
        // having left it. In the menu nothing is reloaded.
        Assert.Equal(backToMenu ? [0] : [], _match.ScenesLoaded);
        int setTimes = transport.Sent("setTimeRPC").Count();
        // Two seconds, in which a master's clock that was still running would have sent two more
        // times.
        _match.Host.Step(120);
        Assert.Equal(setTimes, transport.Sent("setTimeRPC").Count());
    }
}
