using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf.Tests.flow;

/// <summary>
/// Single play through the game's own scenes, from the main menu over both holes of the course and
/// back, driven by clicks on the screens' buttons and strokes with the fire control. The course here is
/// two short holes long (the test hole and the straight second hole), so the second hole is the last.
/// </summary>
public class SinglePlayFlowTests
{
    /// <summary>
    /// Strokes that hole the ball from the tee, per hole: the heading turned to (degrees from north towards
    /// east; none keeps the aim the ball starts with, at the cup) and the frames the fire control is held.
    /// </summary>
    // neither hole is an ace along its first aim: hole 1 runs up the first leg to the banked corner, which
    // turns it to rest short of the cup for a putt; hole 2 banks off the walls through the gap and drops.
    // 32 frames of 0.02 s sweep the first stroke up from 0.5 to full power; a later one starts from nothing.
    private static readonly Dictionary<int, (float? Heading, int Frames)[]> HoleStrokes = new()
    {
        [1] = [(326.9f, 32), (null, 10)],
        [2] = [(37.6f, 32)],
    };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_course_runs_from_the_menu_over_both_holes_to_the_menu_or_the_results_as_practice_mode_says(bool practice)
    {
        // ads off: an interstitial between the holes would cover the score card's buttons
        using var g = new GameFlow(course: ["hole01", "hole02"], settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, 1));
        g.Host.Step(2);
        Assert.NotNull(ConnectManager.Instance);
        Assert.Equal(2, GameScript.HOLES_PER_COURSE);
        if (!practice)
        {
            g.Click("TheMainMenu/PracticeToggle");
            g.Host.Step(10);
            Assert.Equal("Practice: Off", g.Text("TheMainMenu/PracticeToggle"));
        }
        Assert.Equal(practice, Constants.getPracticeMode());

        // The main menu's start: single play, and scene 1 one frame after the command.
        g.ClickAndWait("TheMainMenu/SingleButton", "start");
        Assert.Equal(0, g.Scene);
        Assert.True(Net.Client.OfflineMode);
        g.Host.Step();
        Assert.Equal(1, g.Scene);

        PlayHole(g, hole: 1, par: 2, courseTotal: 2);

        // Next hole: through the transition scene to hole 2.
        g.ClickAndWait("ScoreCard/NextButton", "NextScene");
        Assert.True(g.Host.StepUntil(() => g.Scene == 2, 10), "hole 2 never loaded");
        Assert.Equal([1, 3, 2], g.ScenesLoaded);
        Assert.Equal(2, Constants.getLastSceneIndex());

        PlayHole(g, hole: 2, par: 2, courseTotal: 3);
        Assert.Equal("2", g.Text("ScoreCard/Hole01gt"));
        Assert.Equal("2", g.Text("ScoreCard/Par01"));
        Assert.Equal("1", g.Text("ScoreCard/Hole02gt"));
        Assert.Equal("2", g.Text("ScoreCard/Par02"));
        Assert.Equal("", g.Text("ScoreCard/Hole03gt"));

        // The last hole's button ends the course.
        g.ClickAndWait("ScoreCard/NextButton", "NextScene");
        if (practice)
        {
            Assert.True(g.Host.StepUntil(() => g.Scene == 0, 10), "the main menu never came back");
        }
        else
        {
            g.Settle();
            Assert.Equal(2, g.Scene);
            Assert.Equal(State.SUBMTSCORE, g.Game.getState());
            Assert.True(g.Shown(g.Screen<SubmitState>()));
            Assert.Equal("3", g.Text("ResultsScreen/Total"));
            Assert.Equal("4", g.Text("ResultsScreen/TotalPar"));
            Assert.Null(g.World.Find("ResultsScreen/VerdictPanel"));
            g.ClickAndWait("ResultsScreen/MainMenuButton", "MainMenu");
            Assert.True(g.Host.StepUntil(() => g.Scene == 0, 10), "the main menu never came back");
        }
        Assert.Equal([1, 3, 2, 0], g.ScenesLoaded);

        // The menu is whole again: one connection manager, and single play starts afresh.
        g.WaitForMenu();
        Assert.Single(g.World.FindObjectsOfType<ConnectManager>());
        g.ClickAndWait("TheMainMenu/SingleButton", "start");
        g.Host.Step();
        Assert.Equal(1, g.Scene);
        Assert.Empty(g.Problems);
    }

    /// <summary>From the start screen to the score card, with the hole's strokes.</summary>
    private static void PlayHole(GameFlow g, int hole, int par, int courseTotal)
    {
        g.Host.Step();
        Assert.True(g.Shown(g.Screen<InitState>()));
        Assert.Equal(hole.ToString(), g.Text("InitScreen/HoleNumber"));
        Assert.Null(g.World.Find("InitScreen/Waiting"));
        Assert.Equal(nameof(State.INIT), g.States[^1]);

        g.ClickAndWait("InitScreen/StartButton", "start");
        Assert.Equal(nameof(State.PLAY), g.States[^1]);

        var strokes = HoleStrokes[hole];
        for (int i = 0; i < strokes.Length; i++)
        {
            g.WaitForAim();
            g.Settle();
            Assert.True(g.Shown(g.Screen<PlayState>()));
            var (heading, frames) = strokes[i];
            if (heading is { } h) g.Ball.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, h * EulerMath.DegToRad);
            g.Stroke(frames);
            bool last = i == strokes.Length - 1;
            Assert.True(g.Host.StepUntil(() => g.Ball.getMode() == BallMode.WIN || (!last && g.Ball.getMode() == BallMode.AIM && g.Ball.isNotAiming()), 600),
                $"hole {hole}, stroke {i + 1}: the ball never " + (last ? "dropped into the cup" : "came to rest"));
            Assert.Equal(last, g.Ball.hasWon());
        }
        Assert.True(g.Host.StepUntil(() => g.States[^1] == nameof(State.SHOWSCORE), 50), $"hole {hole}: no score card");

        // The score card names the result and offers the next hole at once.
        Assert.Equal(strokes.Length == 1 ? "Hole in one" : "Par", g.Text("ScoreCard/Result"));
        Assert.NotNull(g.World.Find("ScoreCard/NextButton"));
        Assert.Null(g.World.Find("ScoreCard/Waiting"));
        Assert.Equal(strokes.Length, g.StoredStrokes(hole));
        Assert.Equal(par, g.Game.getPar());
        g.Settle();
        Assert.True(g.Shown(g.Screen<ScoreState>()));
        Assert.Equal(courseTotal.ToString(), g.Text("ScoreCard/Total"));
    }
}
