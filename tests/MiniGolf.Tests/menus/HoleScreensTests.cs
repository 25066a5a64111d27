/*
 * Drives the start, play and pause screens on the test hole by clicks, keys and direct game
 * manager calls, then checks the hole's state list, the pause flag and where the screens stand.
 * All tests but one build a HoleWithScreens; the master client test builds a MatchHost, so that
 * the level loads as in a match. A press changes the hole's state at once while the screens still
 * slide, so states are checked right after Click, and Shown or Hidden only after Settle. The pause
 * flag, the time scale and the current menu state are static, shared by the code under test and
 * the assertions.
 */
using MiniGolf.Engine;
using MiniGolf.Tests.multiplayer;

namespace MiniGolf.Tests.menus;

/// <summary>The start, play and pause screens of the templates on the test hole, driven by clicks on their buttons.</summary>
public class HoleScreensTests
{
    [Theory]
    [InlineData(960, 640)]
    [InlineData(1920, 1080)]
    public void Single_play_starts_from_the_start_button_and_pauses_and_resumes_with_the_buttons(int width, int height)
    {
        using var h = new HoleWithScreens(width: width, height: height);
        var init = h.Screen<InitState>();
        var play = h.Screen<PlayState>();
        var pause = h.Screen<PauseState>();
        h.Host.Step();
        Assert.True(h.Shown(init));
        Assert.True(h.Hidden(play) && h.Hidden(pause));
        Assert.Null(h.World.Find("InitScreen/Waiting"));
        Assert.Equal("1", h.Text("InitScreen/HoleNumber"));

        h.Click("InitScreen/StartButton");
        // The list holds the hole's states in order, so this also proves that nothing was entered
        // between INIT and PLAY. Later checks read only its last entry.
        Assert.Equal(["INIT", "PLAY"], h.Hole.States);
        h.Settle();
        Assert.True(h.Shown(play) && h.Hidden(init));
        Assert.Equal(BallMode.AIM, h.Hole.Ball.getMode());
        Assert.Equal("1", h.Text("PlayScreen/HoleNumber"));
        Assert.Equal("0", h.Text("PlayScreen/Strokes"));

        h.Click("PlayScreen/PauseButton");
        Assert.Equal("PAUSE", h.Hole.States[^1]);
        Assert.True(GameConfig.getPaused());
        // Game time stands still from here, yet the next Settle must still end the slide, so
        // screens may not move on scaled time.
        Assert.Equal(0f, Time.TimeScale);
        h.Settle();
        Assert.True(h.Shown(pause) && h.Hidden(play));
        Assert.Equal(State.PAUSE, h.Hole.Game.getState());
        Assert.NotNull(h.World.Find("PauseScreen/MainMenuButton"));

        h.Click("PauseScreen/ResumeButton");
        Assert.Equal("PLAY", h.Hole.States[^1]);
        Assert.False(GameConfig.getPaused());
        h.Settle();
        Assert.True(h.Shown(play) && h.Hidden(pause));
        Assert.Equal(State.PLAY, h.Hole.Game.getState());
    }

    [Fact]
    public void Escape_pauses_while_the_play_screen_is_up_and_escape_or_resume_returns_to_the_rolling_ball()
    {
        using var h = new HoleWithScreens();
        var play = h.Screen<PlayState>();
        var pause = h.Screen<PauseState>();
        h.Hole.StartPlaying();
        // The ball must be rolling before the pause. Resuming then has to return to ROLL, where a
        // resume that went to PLAY each time would go unnoticed in the test above.
        h.Hole.Shoot(frames: 10);
        Assert.Equal("ROLL", h.Hole.States[^1]);
        h.Settle();
        Assert.Equal(BallMode.ACTION, h.Hole.Ball.getMode());

        // The key is down for one frame only, so a single press reaches the screens.
        h.Hole.Input.HoldKey(Key.Escape);
        h.Host.Step();
        h.Hole.Input.ReleaseKey(Key.Escape);
        Assert.True(GameConfig.getPaused());
        Assert.Equal("PAUSE", h.Hole.States[^1]);
        // Taken after the pause has begun and compared after the 40 frames of Settle, so any
        // movement of the paused ball shows.
        var ballAt = h.Hole.Ball.getPos();
        h.Settle();
        Assert.True(h.Shown(pause) && h.Hidden(play));
        Assert.Equal(ballAt, h.Hole.Ball.getPos());

        // Escape again resumes, and only resumes: the play screen does not take the same key to pause anew.
        h.Hole.Input.TapKey(Key.Escape);
        h.Host.Step();
        Assert.False(GameConfig.getPaused());
        Assert.Equal("ROLL", h.Hole.States[^1]);
        // The flag is read again five frames later because a screen that reacts to the key a frame
        // late would pass the first check.
        h.Host.Step(5);
        Assert.False(GameConfig.getPaused());

        h.Hole.Input.TapKey(Key.Escape);
        h.Host.Step();
        Assert.True(GameConfig.getPaused());
        h.Settle();
        h.Click("PauseScreen/ResumeButton");
        Assert.Equal("ROLL", h.Hole.States[^1]);
        Assert.False(GameConfig.getPaused());
        Assert.Equal(BallMode.ACTION, h.Hole.Ball.getMode());
        h.Settle();
        Assert.True(h.Shown(play) && h.Hidden(pause));
    }

    [Fact]
    public void Clicking_the_pause_button_while_aiming_pauses_without_charging_or_striking_the_ball()
    {
        using var h = new HoleWithScreens();
        h.Hole.StartPlaying();
        h.Settle();
        // The click uses the same mouse button and frames as any press on the hole, so the ball
        // could take it as the start of a shot.
        h.Click("PlayScreen/PauseButton");
        Assert.True(GameConfig.getPaused());
        h.Settle();
        h.Click("PauseScreen/ResumeButton");
        // Ten more frames give a press left over from either button time to show up as a charge or
        // a stroke.
        h.Host.Step(10);
        Assert.False(GameConfig.getPaused());
        Assert.Equal(BallMode.AIM, h.Hole.Ball.getMode());
        Assert.False(h.Hole.Ball.m_fireStart);
        Assert.Equal(0, h.Hole.Game.currentNumberOfStrokes);
    }

    [Fact]
    public void Resume_soon_after_the_pause_brings_the_play_screen_back_while_it_is_still_sliding_out()
    {
        using var h = new HoleWithScreens();
        var play = h.Screen<PlayState>();
        h.Hole.StartPlaying();
        h.Settle();
        // The press is sent directly because Click runs 11 frames, one pressed and ten after the
        // release, and the resume has to come while the slide is under way.
        BaseGameManager.buttonPress("Pause");
        h.Host.Step(5);
        BaseGameManager.buttonPress("Resume");
        h.Settle();
        Assert.True(h.Shown(play));
        Assert.Equal("PlayScreen", MenuStateManager.CURRENT_STATE);
    }

    [Fact]
    public void Giving_up_while_paused_stores_the_stroke_limit_restarts_time_and_shows_the_score_card()
    {
        using var h = new HoleWithScreens();
        h.Hole.StartPlaying();
        // Three strokes differ from the limit of 8, so the 8 stored below can't be the strokes
        // played.
        h.Hole.Game.currentNumberOfStrokes = 3;
        h.Settle();
        h.Click("PlayScreen/PauseButton");
        h.Settle();

        h.Click("PauseScreen/GiveUpButton");
        Assert.False(GameConfig.getPaused());
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(8, h.Hole.StoredStrokes(1));
        Assert.Equal(8, h.Hole.Game.getNomStrokes());
        // The score goes out once, under the local player's ID. On this par 4 hole 8 strokes are 4
        // over, which gives the "Quadruple Boogey" on the card.
        Assert.Equal([(HoleWithScreens.Me, 8)], h.Hole.Scores);
        h.Settle();
        Assert.True(h.Shown(h.Screen<ScoreState>()));
        Assert.True(h.Hidden(h.Screen<PauseState>()));
        Assert.Equal("Quadruple Boogey", h.Text("ScoreCard/Result"));
    }

    [Fact]
    public void Online_the_start_button_waits_for_the_start_of_the_hole_and_the_pause_screen_has_no_main_menu()
    {
        using var h = new HoleWithScreens(offline: false);
        // Put in place before the first frame, when the play screen could remove it. Online it
        // must survive; in single play the same object has to go.
        h.World.CreateObject(PlayState.CLOCK_NAME);
        h.Host.Step();
        Assert.Null(h.World.Find("InitScreen/StartButton"));
        Assert.NotNull(h.World.Find("InitScreen/Waiting"));
        Assert.Null(h.World.Find("PauseScreen/MainMenuButton"));
        Assert.NotNull(h.World.Find(PlayState.CLOCK_NAME));

        // No frame runs between this call and the checks, so the button and the waiting text must
        // swap inside the call itself.
        GolfManager.startHole();
        Assert.NotNull(h.World.Find("InitScreen/StartButton"));
        Assert.Null(h.World.Find("InitScreen/Waiting"));
    }

    [Fact]
    public void Online_on_the_master_client_the_start_button_shows_at_once_as_the_start_signal_came_before_the_screens_first_frame()
    {
        // Has to come before the template is built.
        GameContent.registerTypes();
        var loader = new SceneFileLoader(Path.Combine(AppContext.BaseDirectory, "Content"));
        bool startedBeforeFirstFrame = false;
        using var match = new MatchHost(hole: (_, w) =>
        {
            MenuAssets.register(w);
            loader.LoadTemplate("InitScreen").Build(w);
        });
        var transport = match.JoinOnlineRoom(localID: 1, masterID: 1, 1, 2);
        // Samples the flag when the scene has loaded but the start screen has had no frame. True
        // here means the start signal is already past, so the screen must read the stored flag and
        // can't count on hearing the signal.
        match.World.Scenes.SceneLoaded += _ => startedBeforeFirstFrame = match.Manager.getStartedHole();

        match.Manager.loadLevel(1);
        match.Host.Step(2); // the load, then the start screen's first frame

        Assert.Equal(1, match.Scene);
        Assert.True(startedBeforeFirstFrame);
        // The master client announces the start to the room once, not again when its own screen
        // comes up.
        Assert.Single(transport.Sent("startHoleRPC"));
        Assert.NotNull(match.World.Find("InitScreen/StartButton"));
        Assert.Null(match.World.Find("InitScreen/Waiting"));
    }

    [Fact]
    public void Single_play_has_no_shot_clock_display()
    {
        using var h = new HoleWithScreens();
        // Added by hand so that the null below means it was removed, not that it was never there.
        h.World.CreateObject(PlayState.CLOCK_NAME);
        h.Host.Step(2);
        Assert.Null(h.World.Find(PlayState.CLOCK_NAME));
    }
}
