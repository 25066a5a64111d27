/*
 * Checks what the end of a course yields: a verdict with its counters, a text showing a counter,
 * the achievements a score earns, and the results screen. ResultsTests works on a bare host with
 * settings in memory and plays the opponent itself through GolfManager.onGetOtherScore.
 * CourseResultsScreenTests finishes hole 18 on the full test hole and clicks through the score
 * card to the results.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.menus;

public sealed class ResultsTests : IDisposable
{
    private readonly HeadlessHost _host = new(new WorldOptions { Settings = new MemorySettingsStore() });
    private int _opponentTotal;

    public ResultsTests()
    {
        // The tests call Settings and LevelingManager statically, with no world passed in, so this
        // one is made current first.
        _host.World.MakeCurrent();
        // The handler reads the field when it is called, so a test can set the opponent's total
        // after this.
        GolfManager.onGetOtherScore += opponent;
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(40, 42, "You Won!", "TOTAL_WINS")]
    [InlineData(42, 42, "You Tied!", "TOTAL_TIES")]
    [InlineData(43, 42, "You Lost!", "TOTAL_LOSES")]
    public void A_result_counts_its_own_statistic_and_one_more_game(int own, int other, string verdict, string counter)
    {
        _opponentTotal = other;
        Assert.Equal(verdict, LevelingManager.setResults(own));
        // The second call shows that counters add up: a win twice leaves TOTAL_WINS and
        // TOTAL_GAMES at 2 and the other counters at 0.
        Assert.Equal(verdict, LevelingManager.setResults(own));
        foreach (var stat in Enum.GetNames<LevelingStats.Stats>())
            Assert.Equal(stat == counter || stat == "TOTAL_GAMES" ? 2 : 0, Settings.GetInt(stat, 0));
    }

    [Fact]
    public void A_statistics_text_shows_its_prefix_and_the_stored_count_when_created()
    {
        // Must be stored before the build, as the text takes the count when it is created and no
        // frame runs afterwards.
        Settings.SetInt("TOTAL_GAMES", 7);
        GuiText text = null!;
        _host.Build(w =>
        {
            var o = w.CreateObject("Games");
            text = o.AddComponent<GuiText>();
            var stats = o.AddComponent<LevelingStats>();
            stats.stats = LevelingStats.Stats.TOTAL_GAMES;
            stats.prefix = "Games: ";
            // A statistics component without a text beside it must not break the build.
            w.CreateObject("No text").AddComponent<LevelingStats>();
        });
        Assert.Equal("Games: 7", text.Text);
    }

    [Fact]
    public void Achievements_qualify_by_course_and_score_range_and_none_qualifying_gives_none()
    {
        // The defaults accept course 0 and scores up to 36: 36 qualifies below and 37 doesn't.
        var standard = new AchivementEx();
        var low = new AchivementEx { maxScore = 30, achivementID = "low" };
        var other = new AchivementEx { courseIndex = 1 };
        List<AchivementEx> all = [standard, low, other];
        Assert.Equal([standard, low], AchivementEx.getAchivements(all, 30, 0));
        Assert.Equal([standard], AchivementEx.getAchivements(all, 36, 0));
        Assert.Null(AchivementEx.getAchivements(all, 37, 0));
        Assert.Null(AchivementEx.getAchivements([], 10, 0));
    }

    private int opponent(int playerID) => _opponentTotal;
}

public class CourseResultsScreenTests
{
    [Fact]
    public void Offline_the_results_show_name_total_and_par_without_a_verdict_or_a_count()
    {
        using var h = new HoleWithScreens(sceneIndex: 18, par: 3, settings: s =>
        {
            s.SetInt("PRCSFEX", 0);
            // Seventeen finished holes of 4 strokes on par 3. With the 2 strokes played here the
            // total is 68 + 2 = 70, and the par is 51 + 3 = 54.
            for (int n = 1; n <= 17; n++)
            {
                s.SetInt("GolfTotalHole" + n, 4);
                s.SetInt("GolfTotalPar" + n, 3);
            }
        });
        var results = h.Screen<SubmitState>();
        h.Hole.StartPlaying();
        h.Hole.Game.currentNumberOfStrokes = 2;
        h.Hole.Ball.victory();
        h.Settle();
        h.Click("ScoreCard/NextButton");
        Assert.Equal("SUBMTSCORE", h.Hole.States[^1]);
        h.Settle();

        Assert.True(h.Shown(results));
        Assert.True(h.Hidden(h.Screen<ScoreState>()));
        Assert.Equal("QuorbelGamer", h.Text("ResultsScreen/PlayerName"));
        Assert.Equal("70", h.Text("ResultsScreen/Total"));
        Assert.Equal("54", h.Text("ResultsScreen/TotalPar"));
        Assert.Null(h.World.Find("ResultsScreen/VerdictPanel"));
        Assert.False(results.m_oneTime);
        // Tests for the key, not for a count of 0, so offline play may not even write a statistic.
        Assert.All(Enum.GetNames<LevelingStats.Stats>(), stat => Assert.False(h.Hole.Settings.HasKey(stat)));

        h.Click("ResultsScreen/MainMenuButton");
        Assert.Equal((0, HoleWithScreens.Me), h.Hole.LoadRequests[^1]);
    }
}
