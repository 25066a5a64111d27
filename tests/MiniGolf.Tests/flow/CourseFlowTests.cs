/*
 * Drives the game through GameFlow's scripted clicks and checks which scene comes up and what the
 * score texts say. Scene index 0 is the main menu and index n is hole n, so the hole number
 * doubles as the expected scene. The shared helper must be called while the hole is at its start
 * screen, and it returns once the score card offers the next hole, which the caller then clicks.
 * The other two tests cover a start from the command line and a click too short to span a frame.
 */
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.flow;

/// <summary>
/// The whole course of the shipped game, headless, played as a player plays it: the main menu's
/// button, every hole's start screen, a real stroke of the real ball, the pause screen's give-up when
/// the ball is not holed, the score card's next-hole button, to the results or back to the menu.
/// </summary>
public class CourseFlowTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Single_Play_runs_all_eighteen_holes_with_real_strokes_to_the_results_or_the_menu_as_practice_mode_says(bool practice)
    {
        using var g = new GameFlow(settings: s =>
        {
            // Options go into the store before the world is made, so the menu already starts with
            // them.
            s.SetInt(AdsCallingScript.K_NO_ADS, 1);
            s.SetInt(Constants.CNST_PRACTICE_MODE, practice ? 1 : 0);
        });
        Assert.Equal(GameContent.FULL_COURSE, GameScript.HOLES_PER_COURSE);
        g.ClickAndWait("TheMainMenu/SingleButton", "start");
        // Five frames are enough because ClickAndWait has already sat out the menu's delay and
        // returns once the command is out.
        Assert.True(g.Host.StepUntil(() => g.Scene == 1, 5), "hole 1 never loaded");

        int total = 0, totalPar = 0;
        for (int hole = 1; hole <= GameContent.FULL_COURSE; hole++)
        {
            Assert.Equal(hole, g.Scene);
            int strokes = PlayOneStrokeThenGiveUp(g, hole);
            // The expected total is summed here from the strokes stored per hole, so the card's
            // text is checked against the settings and not against itself.
            total += strokes;
            totalPar += g.Game.getPar();
            Assert.Equal(total.ToString(), g.Text("ScoreCard/Total"));
            g.ClickAndWait("ScoreCard/NextButton", "NextScene");
            // The last hole has no successor: its button leads to the results or the menu, which
            // the branches below check.
            if (hole < GameContent.FULL_COURSE)
                Assert.True(g.Host.StepUntil(() => g.Scene == hole + 1, 20), $"hole {hole + 1} never loaded");
        }

        if (practice)
        {
            Assert.True(g.Host.StepUntil(() => g.Scene == 0, 20), "the main menu never came back");
        }
        else
        {
            g.Settle();
            // Without practice mode the results appear inside the last hole's scene, so the index
            // stays at the course length.
            Assert.Equal(GameContent.FULL_COURSE, g.Scene);
            Assert.True(g.Shown(g.Screen<SubmitState>()));
            Assert.Equal(total.ToString(), g.Text("ResultsScreen/Total"));
            Assert.Equal(totalPar.ToString(), g.Text("ResultsScreen/TotalPar"));
        }
        Assert.Empty(g.Problems);
    }

    [Fact]
    public void A_game_started_in_hole_5_plays_on_to_hole_6_as_single_play()
    {
        using var g = new GameFlow(settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, 1), args: ["--scene", "5"]);
        Assert.Equal(5, g.Scene);
        Assert.True(Net.Client.OfflineMode);
        Assert.NotNull(ConnectManager.Instance);

        PlayOneStrokeThenGiveUp(g, 5);
        g.ClickAndWait("ScoreCard/NextButton", "NextScene");
        Assert.True(g.Host.StepUntil(() => g.Scene == 6, 20), "hole 6 never loaded");
        // The constructor clears this list after the first load, so hole 5 is missing from it:
        // what remains is the scene just after the last hole, passed through on the way, and then
        // hole 6.
        Assert.Equal([GameContent.FULL_COURSE + 1, 6], g.ScenesLoaded);
        g.Host.Step();
        Assert.True(g.Shown(g.Screen<InitState>()) || g.Host.StepUntil(() => g.Shown(g.Screen<InitState>()), 60));
        Assert.True(!g.Problems.Any(), string.Join("\n", g.Problems));
    }

    [Fact]
    public void A_click_on_Single_Play_that_starts_and_ends_between_two_frames_starts_the_course()
    {
        using var g = new GameFlow(settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, 1));
        var p = g.Object("TheMainMenu/SingleButton").Transform.Position;
        // GUI positions are fractions of the screen: at a width of 960, an X of 0.5 becomes pixel
        // 480.
        g.Input.MousePosition = new System.Numerics.Vector2(p.X * g.Host.Backend.ScreenWidth, p.Y * g.Host.Backend.ScreenHeight);
        g.Input.ClickMouse(0);
        // 150 frames are 3 s, well beyond the one second the menu's buttons wait.
        Assert.True(g.Host.StepUntil(() => g.Scene == 1, 150), "a quick click on Single Play did nothing");
    }

    /// <summary>From the start screen to the score card offering the next hole; the strokes the hole counted.</summary>
    private static int PlayOneStrokeThenGiveUp(GameFlow g, int hole)
    {
        Assert.True(g.Host.StepUntil(() => g.Shown(g.Screen<InitState>()), 120), $"hole {hole}: no start screen");
        g.PlayOneStrokeThenGiveUp(hole);
        Assert.True(g.Host.StepUntil(() => g.World.Find("ScoreCard/NextButton") is not null, 200), $"hole {hole}: the score card never offered the next hole");
        g.Settle();
        // A hole with nothing stored reads as -1, which the range below rejects. The upper bound
        // is the hole's stroke limit and not 1, because giving up may count for more than the
        // stroke played.
        int strokes = g.StoredStrokes(hole);
        Assert.InRange(strokes, 1, g.Game.maxNomStrokes);
        return strokes;
    }
}
