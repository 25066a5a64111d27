/*
 * Covers play without a room service: the client opens an offline room of one, and the same
 * manager, level requests and finish counting run in it. Tests start either from a button command
 * raised inside a menu frame or by calling handleSinglePlayer, then step frames and check the
 * scene, the load list, the hub counts and the log. A level request is carried out one frame after
 * it is made, which is why most tests step twice before looking at a hole.
 */
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.multiplayer;

public sealed class SinglePlayTests : IDisposable
{
    /// <summary>
    /// Assigned at the start of each test, not here, because menu content has to be supplied when
    /// the host is built. Dispose relies on it being set.
    /// </summary>
    private MatchHost _match = null!;

    public void Dispose() => _match.Dispose();

    /// <summary>Raises a button command from inside a frame, as a touch button does.</summary>
    private sealed class PressOnce : Component
    {
        public string command = "";
        /// <summary>
        /// OnFrame runs every frame; the flag limits the component to one press, and it is set
        /// before the command goes out.
        /// </summary>
        private bool _done;

        protected override void OnFrame()
        {
            if (_done) return;
            _done = true;
            BaseGameManager.buttonPress(command);
        }
    }

    private void StartWithMenuButton(string command)
    {
        // The menu is built before the manager is added, but no press happens until the first
        // step, by which time the manager is there to hear it.
        _match = new MatchHost(menu: w =>
        {
            w.CreateObject("Lobby").AddComponent<NetworkEvents>();
            w.CreateObject("Button").AddComponent(new PressOnce { command = command });
        });
    }

    [Fact]
    public void The_start_command_opens_the_offline_room_of_one_and_loads_the_first_hole_one_frame_later()
    {
        StartWithMenuButton("start");

        _match.Host.Step(); // the frame of the press
        // The press opens the room at once but only requests the level, so the menu is still the
        // current scene.
        Assert.Equal(0, _match.Scene);
        Assert.True(MatchHost.Client.OfflineMode);
        Assert.False(MatchHost.Client.AutomaticallySyncScene);
        var room = MatchHost.Client.CurrentRoom!;
        Assert.Equal(1, room.PlayerCount);
        Assert.False(room.IsOpen);
        Assert.True(MatchHost.Client.IsMasterClient);
        Assert.Contains("startGame", _match.Log.Lines);

        _match.Host.Step();
        Assert.Equal(1, _match.Scene);
        Assert.Equal([1], _match.ScenesLoaded);
        // Loaded through the engine: the networking client's queue was never stopped.
        Assert.True(MatchHost.Client.IsMessageQueueRunning);

        // Further frames show that the request was used up and hole 1 is not loaded again.
        _match.Host.Step(5);
        Assert.Equal([1], _match.ScenesLoaded);
    }

    /// <summary>
    /// The command has to match exactly: a capital letter or a trailing space is enough for it to
    /// be ignored.
    /// </summary>
    [Theory]
    [InlineData("Start")]
    [InlineData("start ")]
    [InlineData("next")]
    public void Other_commands_in_the_main_menu_start_nothing(string command)
    {
        StartWithMenuButton(command);

        _match.Host.Step(3);

        Assert.Equal(0, _match.Scene);
        Assert.False(MatchHost.Client.InRoom);
    }

    [Fact]
    public void After_a_hole_scene_loads_the_start_hole_call_raises_startHole_and_the_main_menu_gets_none()
    {
        _match = new MatchHost();
        _match.Manager.handleSinglePlayer();
        _match.Host.Step(2);
        Assert.Equal(1, _match.Scene);

        Assert.Equal(1, _match.StartHoles);
        Assert.True(_match.Manager.getStartedHole());
        Assert.Contains("startHole", _match.Log.Lines);
        // No shot clock in single play.
        _match.Host.Step(120, 0.5f);
        Assert.Equal("", _match.Clock.Text);
        Assert.Equal(0, _match.TimesUp);

        // The request carries a player ID and is followed only for the local player, so the
        // client's own ID is passed.
        GolfManager.loadLevel(0, MatchHost.Client.LocalPlayer.ID);
        _match.Host.Step(2);
        Assert.Equal(0, _match.Scene);
        // Still the 1 from the hole: loading scene 0 raises no start.
        Assert.Equal(1, _match.StartHoles);
    }

    /// <summary>
    /// Single play has already loaded scene 1 and the local player's ID is 1, so each row that
    /// stays put fails exactly one of the two conditions.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)] // the scene already loaded
    [InlineData(3, 1, true)]
    [InlineData(0, 1, true)]
    [InlineData(3, 99, false)] // asked for by another player
    public void A_level_request_moves_one_frame_later_unless_it_is_the_loaded_scene_or_another_players(int level, int player, bool moves)
    {
        _match = new MatchHost();
        _match.Manager.handleSinglePlayer();
        _match.Host.Step(2);
        // Removes the load of hole 1, leaving only what the request causes.
        _match.ScenesLoaded.Clear();

        GolfManager.loadLevel(level, player);
        _match.Host.Step(); // the request's own frame
        Assert.Empty(_match.ScenesLoaded);
        _match.Host.Step(3);

        Assert.Equal(moves ? [level] : [], _match.ScenesLoaded);
    }

    [Fact]
    public void A_level_outside_the_scene_list_is_logged_and_the_hole_stays()
    {
        _match = new MatchHost();
        _match.Manager.handleSinglePlayer();
        _match.Host.Step(2);

        // The list holds scenes 0 to 4, so 73 has nothing to load; the request must end in a
        // warning and not in an exception.
        _match.Manager.loadLevel(73);
        _match.Host.Step(3);

        Assert.Equal(1, _match.Scene);
        Assert.Contains(_match.Warnings, l => l.Contains("Cannot load scene 73"));
    }

    [Fact]
    public void A_finish_in_single_play_counts_1_of_1_and_raises_everyone_finished_at_once_on_every_hole()
    {
        _match = new MatchHost();
        _match.Manager.handleSinglePlayer();
        _match.Host.Step(2);
        int everyoneFinishedDuringRaise = -1;
        void onFinish() => everyoneFinishedDuringRaise = _match.EveryoneFinished;
        GolfManager.onFinishHole += onFinish;
        try
        {
            GolfManager.setPlayersScore(NetworkClient.OfflinePlayerID, 5);
            GolfManager.finishHole();
            Assert.Contains("m_playerFinishedCount1", _match.Log.Lines);
            // With one player the first finish is already 1 of 1, so no further frame or remote
            // call is needed.
            Assert.Equal(1, _match.EveryoneFinished);
            // Finishing also clears the started flag, which the next hole's start sets again.
            Assert.False(_match.Manager.getStartedHole());
            Assert.Equal(5, GolfManager.getOtherScore(NetworkClient.OfflinePlayerID));
            Assert.Equal(0, GolfManager.getOtherScore(2)); // never reported

            // Next hole: the count starts from 0 again.
            GolfManager.loadLevel(2, NetworkClient.OfflinePlayerID);
            _match.Host.Step(2);
            Assert.Equal(2, _match.StartHoles);
            GolfManager.setPlayersScore(NetworkClient.OfflinePlayerID, 9);
            GolfManager.finishHole();
        }
        finally { GolfManager.onFinishHole -= onFinish; }

        Assert.Equal(2, _match.EveryoneFinished);
        // A count carried over from the first hole would have reached 2 here.
        Assert.DoesNotContain("m_playerFinishedCount2", _match.Log.Lines);
        Assert.Equal(9, GolfManager.getOtherScore(NetworkClient.OfflinePlayerID));
        Assert.Equal("", _match.Clock.Text);
    }

    [Fact]
    public void Single_play_after_an_online_connection_still_reaches_the_first_hole()
    {
        // The main menu's first connection leaves the client online in a room of one.
        _match = new MatchHost();
        // JoinOnlineRoom empties the call list, so the disconnect checked below comes from
        // switching to single play.
        var transport = _match.JoinOnlineRoom(localID: 1, masterID: 1, 1);

        _match.Manager.handleSinglePlayer();
        _match.Host.Step(3);

        Assert.Contains("disconnect", transport.Calls);
        Assert.True(MatchHost.Client.OfflineMode);
        // Leaving the online room on purpose adds no load of the main menu; hole 1 is the only
        // scene loaded.
        Assert.Equal([1], _match.ScenesLoaded);
        Assert.Equal(1, _match.StartHoles);
    }
}
