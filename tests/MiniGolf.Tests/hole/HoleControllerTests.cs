/*
 * Checks how the game controller counts strokes, stores them, and ends a hole by holing, by the
 * stroke limit, by giving up or by the shot clock. A test picks the scene index and the stored
 * settings, starts play, strikes the ball and then triggers the ending itself, often with
 * Ball.victory() in place of a real cup. Results are read in three places that need not agree: the
 * controller's own state, the states announced to the hubs, and the settings store. The rule
 * behind most tests is that a hole reports its score and its finish once, whichever endings follow
 * each other.
 */
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.hole;

public class HoleControllerTests
{
    /// <summary>
    /// Read anew at each use, so it is the id held at that moment, also after a test has joined a
    /// room.
    /// </summary>
    private static int Me => Net.Client.LocalPlayer.ID;

    [Fact]
    public void Stroke_at_the_cup_ends_with_play_and_holing_it_shows_the_score_card_and_reports_once()
    {
        using var hole = new TestHole(sceneIndex: 1);
        hole.StartPlaying();
        Assert.Equal(BallMode.AIM, hole.Ball.getMode());
        Assert.Equal(State.PLAY, hole.Game.getState());

        hole.Shoot(frames: 3);
        Assert.Equal(BallMode.ACTION, hole.Ball.getMode());
        Assert.Equal(1, hole.Game.getNomStrokes());
        // The stroke is stored while the ball is still rolling, so it counts even if the hole ends
        // before the ball rests.
        Assert.Equal(1, hole.StoredStrokes(1));
        Assert.Equal("ROLL", hole.States[^1]);

        hole.StepUntilRollEnds();
        Assert.Equal(BallMode.AIM, hole.Ball.getMode());
        Assert.Equal("PLAY", hole.States[^1]);
        // Guards against a stroke that was counted but never moved the ball.
        Assert.True(hole.Ball.getPos().Z > 2f, "the ball should have rolled towards the cup");

        hole.Ball.victory();
        Assert.Equal(State.SHOWSCORE, hole.Game.getState());
        Assert.Equal(BallMode.WIN, hole.Ball.getMode());
        Assert.True(hole.Ball.hasWon());
        Assert.Equal(1, hole.StoredStrokes(1));
        Assert.Equal([(Me, 1)], hole.Scores);
        Assert.Equal(1, hole.Finishes);
        Assert.Equal(["ScoreCard"], hole.MenuStates);

        // The cup's own "SHOWSCORE", a later "PLAY", and a second report attempt change nothing.
        hole.BallModes.Clear();
        GameManager.enterState("SHOWSCORE");
        GameManager.enterState("PLAY");
        // The hub still hears an "AIM" for the late "PLAY", but the ball's own mode stays WIN, so
        // a holed ball cannot be played again.
        Assert.Equal(["WIN", "AIM"], hole.BallModes);
        Assert.Equal(BallMode.WIN, hole.Ball.getMode());
        hole.Game.victory();
        hole.Host.Step(5);
        Assert.Equal(1, hole.Finishes);
        Assert.Single(hole.Scores);
    }

    /// <summary>
    /// The limit is eight: 7 earlier strokes and this one reach it, so the hole counts as failed
    /// although the ball went in. With none before, one stroke is stored and no clip plays.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(7, true, 8)]
    public void Holing_the_ball_plays_the_fail_clip_only_when_the_last_stroke_hits_the_limit(int strokesBefore, bool failed, int stored)
    {
        using var hole = new TestHole(sceneIndex: 1);
        var clip = new AudioClip("big10", new float[44100]);
        hole.Game.big10AC = clip;
        hole.StartPlaying();
        // Set before the shot, because Shoot adds the stroke that reaches the limit.
        hole.Game.currentNumberOfStrokes = strokesBefore;
        hole.Shoot(frames: 2);

        // Ten frames are 0.2 s, so the ball is holed while still rolling and the end of a roll
        // cannot have handled the limit first.
        hole.Host.Step(10);
        hole.Ball.victory();

        Assert.Equal(failed, hole.Game.m_failedToGetInHole);
        Assert.Equal(stored, hole.StoredStrokes(1));
        Assert.Equal(failed, hole.Game.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Equal(State.SHOWSCORE, hole.Game.getState());
        // "SHOWSCORE" is announced only for a failed hole. After a success the controller reaches
        // that state without the announcement, which is why getState and this count differ.
        Assert.Equal(failed ? 1 : 0, hole.Count("SHOWSCORE"));
        Assert.Equal([(Me, stored)], hole.Scores);
    }

    /// <summary>
    /// Two stages: when the eighth stroke comes to rest the card is announced, but the controller
    /// stays in PLAY and reports nothing. The shot clock then completes the hole.
    /// </summary>
    [Fact]
    public void Eighth_stroke_at_rest_shows_the_score_card_without_reporting_until_the_shot_clock_runs_out()
    {
        using var hole = new TestHole(sceneIndex: 1);
        hole.StartPlaying();
        hole.Game.currentNumberOfStrokes = 7;
        hole.Ball.minVelocity = 100f; // every frame of the slow-down counts as slow
        hole.FireAt(0.1f, System.Numerics.Vector3.UnitZ);
        hole.StepUntilRollEnds();

        Assert.Equal(8, hole.Game.getNomStrokes());
        Assert.True(hole.Game.m_failedToGetInHole);
        Assert.Equal("SHOWSCORE", hole.States[^1]);
        Assert.Equal(BallMode.WIN, hole.Ball.getMode());
        // Still PLAY, although "SHOWSCORE" has been announced. This is what lets timesUp below
        // finish the hole and send the score.
        Assert.Equal(State.PLAY, hole.Game.getState());
        Assert.Empty(hole.Scores);
        Assert.Equal(0, hole.Finishes);

        GolfManager.timesUp();
        Assert.Equal(State.SHOWSCORE, hole.Game.getState());
        Assert.Equal([(Me, 8)], hole.Scores);
        Assert.Equal(1, hole.Finishes);

        // A second expiry finds the hole already finished and must not report again.
        GolfManager.timesUp();
        Assert.Equal(1, hole.Finishes);
    }

    /// <summary>
    /// The reported total covers the holes up to this one: 4 + 5 + 8 = 17. The 9 stored for hole 4
    /// lies ahead of the current hole and is left out.
    /// </summary>
    [Fact]
    public void Giving_up_after_three_strokes_stores_eight_and_reports_the_total_once_while_the_shot_clock_later_does_nothing()
    {
        using var hole = new TestHole(sceneIndex: 3, settings: s =>
        {
            s.SetInt("GolfTotalHole1", 4);
            s.SetInt("GolfTotalHole2", 5);
            s.SetInt("GolfTotalHole4", 9); // an older round's hole after this one: not in the total
        });
        hole.StartPlaying();
        for (int i = 0; i < 3; i++)
        {
            hole.Ball.minVelocity = 100f;
            hole.FireAt(0.1f, System.Numerics.Vector3.UnitZ);
            hole.StepUntilRollEnds();
            // Waits for the camera to settle so that the next stroke starts from a ball ready to
            // aim.
            hole.Host.StepUntil(hole.Ball.isNotAiming, 100);
        }
        Assert.Equal(3, hole.StoredStrokes(3));

        // Giving up is tested from the pause state, so giveUp also has to lift the pause;
        // otherwise the score card would come up in a paused game.
        GameConfig.setPaused(true);
        hole.Host.Step();
        Assert.Equal(State.PAUSE, hole.Game.getState());

        hole.Game.giveUp();
        Assert.False(GameConfig.getPaused());
        // The three strokes really played are replaced by the limit of eight, and this stored
        // value goes into the total.
        Assert.Equal(8, hole.StoredStrokes(3));
        Assert.Equal(State.SHOWSCORE, hole.Game.getState());
        Assert.Equal(BallMode.WIN, hole.Ball.getMode());
        Assert.True(hole.Game.m_failedToGetInHole);
        Assert.Equal([(Me, 4 + 5 + 8)], hole.Scores);
        Assert.Equal(1, hole.Finishes);
        Assert.Equal(17, hole.Game.getTotalScore());

        GolfManager.timesUp();
        hole.Host.Step(3);
        Assert.Single(hole.Scores);
        Assert.Equal(1, hole.Finishes);
        Assert.Equal(8, hole.StoredStrokes(3));
    }

    /// <summary>
    /// The order matters: victory has already reported one stroke, so a later giveUp must not
    /// replace it with eight or mark the hole as failed.
    /// </summary>
    [Fact]
    public void Giving_up_on_the_score_card_after_holing_keeps_the_strokes_already_reported()
    {
        using var hole = new TestHole(sceneIndex: 1);
        hole.StartPlaying();
        hole.Shoot(frames: 2);
        hole.Host.Step(10);
        hole.Ball.victory();

        hole.Game.giveUp();

        Assert.Equal(1, hole.StoredStrokes(1));
        Assert.Equal(1, hole.Game.getNomStrokes());
        Assert.False(hole.Game.m_failedToGetInHole);
        Assert.Equal([(Me, 1)], hole.Scores);
        Assert.Equal(1, hole.Finishes);
    }

    /// <summary>
    /// An expectedLoad of -1 means that no scene is requested, while 0 is a real request for scene
    /// 0. After hole 17 comes 18, a Transition object sends the game to 73 instead, and from 18 on
    /// only offline practice loads anything.
    /// </summary>
    [Theory]
    [InlineData(17, true, false, 18, true, false)]
    [InlineData(17, false, false, 18, true, false)]
    [InlineData(2, false, true, 73, true, false)]
    [InlineData(18, true, false, 0, false, false)]
    [InlineData(18, false, false, -1, false, false)]
    [InlineData(20, false, false, -1, false, false)]
    // An online match is never a practice round: it ends on the results, where the verdict is counted.
    [InlineData(18, true, false, -1, false, true)]
    public void Next_hole_command_asks_for_the_next_scene_or_ends_the_course(int scene, bool practice, bool transition, int expectedLoad, bool moreHoles, bool online)
    {
        using var hole = new TestHole(sceneIndex: scene,
            settings: s => s.SetInt(Constants.CNST_PRACTICE_MODE, practice ? 1 : 0),
            extra: w => { if (transition) w.CreateObject("Transition").AddComponent<TransitionScript>(); });
        // The mode is set before joining, and only the offline cases join a room here.
        Net.Client.OfflineMode = !online;
        if (!online) Net.Client.JoinRandomRoom();
        hole.StartPlaying();
        hole.Shoot(frames: 2);
        hole.Host.Step(10);
        hole.Ball.victory();

        hole.Game.nextScene();

        Assert.Equal(expectedLoad >= 0 ? [(expectedLoad, Me)] : [], hole.LoadRequests);
        // The next index is stored whatever happens: scene 18 stores 19 with nothing to load, and
        // the transition case stores 3 although 73 is requested.
        Assert.Equal(scene + 1, hole.Settings.GetInt(Constants.CNST_LAST_SCENE, -1));
        Assert.Equal(moreHoles ? 1 : 0, hole.NextScenes);
        Assert.Equal(moreHoles ? State.SHOWSCORE : State.SUBMTSCORE, hole.Game.getState());
        // Offline practice ends in the same SUBMTSCORE state as a full round but does not announce
        // it, so no results are shown.
        bool resultsShown = !moreHoles && (!practice || online);
        Assert.Equal(resultsShown ? 1 : 0, hole.Count("SUBMTSCORE"));
    }

    /// <summary>
    /// A hole without a par of its own gets 3. Hole 1 starts a new round and resets its strokes and
    /// the running total to 0; later holes keep the stored 6 and 30.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 4)]
    [InlineData(2, 4, 4)]
    [InlineData(5, null, 3)]
    public void First_frames_store_the_par_clear_hole_one_only_on_hole_one_raise_init_and_drop_the_joystick(int scene, int? par, int expectedPar)
    {
        using var hole = new TestHole(sceneIndex: scene, par: par, settings: s =>
        {
            s.SetInt("GolfTotalHole1", 6);
            s.SetInt("GolfTotalHole", 30);
        }, extra: w => w.CreateObject("Stick").AddComponent<Joystick>());
        hole.Host.Step();
        Assert.Null(hole.World.Find("Stick"));

        Assert.Equal(["INIT"], hole.States);
        Assert.Equal(State.INIT, hole.Game.getState());
        Assert.Equal(expectedPar, hole.Game.getPar());
        // Par is stored under the scene's own number, where the total over the course can find it
        // later.
        Assert.Equal(expectedPar, hole.Settings.GetInt("GolfTotalPar" + scene, -1));
        Assert.Equal(scene == 1 ? 0 : 6, hole.StoredStrokes(1));
        Assert.Equal(scene == 1 ? 0 : 30, hole.Settings.GetInt("GolfTotalHole", -1));
        Assert.Same(hole.World.Find("ScoreCard"), hole.Game.m_scoreStateGO);
    }

    /// <summary>
    /// The values match (scene - 1) / 18 in whole numbers: 18 gives 0, 19 gives 1, 37 gives 2.
    /// Scene 0 also gives 0, because -1 / 18 is cut towards zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(18, 0)]
    [InlineData(19, 1)]
    [InlineData(36, 1)]
    [InlineData(37, 2)]
    public void Course_index_counts_blocks_of_eighteen_scenes(int scene, int course)
    {
        using var hole = new TestHole(sceneIndex: scene);
        Assert.Equal(course, hole.Game.getCourseIndex());
    }

    /// <summary>
    /// All 25 stored holes would give 50 strokes and a par of 75; the sums stop at hole 18 with 36
    /// and 54.
    /// </summary>
    [Fact]
    public void Totals_beyond_the_course_add_up_holes_one_to_eighteen_only()
    {
        using var hole = new TestHole(sceneIndex: 25, settings: s =>
        {
            for (int n = 1; n <= 25; n++)
            {
                s.SetInt("GolfTotalHole" + n, 2);
                s.SetInt("GolfTotalPar" + n, 3);
            }
        });
        Assert.Equal(36, hole.Game.getTotalScore());
        // The first frame stores this scene's par under number 25, beyond the holes that are added
        // up, so it must leave the total unchanged.
        hole.Host.Step();
        Assert.Equal(18 * 3, hole.Game.getTotalPar());
    }
}
