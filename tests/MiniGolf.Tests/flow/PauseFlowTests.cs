/*
 * Drives the game from the menu into hole 1 through GameFlow to check that pausing freezes play
 * and that each way off the pause screen unfreezes it. A pause shows in the latest entry of
 * States, in Time.TimeScale or in both. Each test lets the screens settle after a change before it
 * relies on the next one.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.flow;

/// <summary>Pausing, resuming, giving up and leaving a hole of the game's own scenes, with the pause screen's buttons.</summary>
public class PauseFlowTests
{
    [Fact]
    public void Escape_stops_the_rolling_ball_resume_lets_it_roll_on_and_giving_up_stores_the_stroke_limit()
    {
        using var g = new GameFlow();
        g.StartSinglePlay();
        g.ClickAndWait("InitScreen/StartButton", "start");
        g.WaitForAim();
        // A gentle stroke away from the cup, so the hole is still open when it ends.
        g.Ball.Transform.Rotation = EulerMath.LookRotation(new System.Numerics.Vector3(-1f, 0f, 1f), System.Numerics.Vector3.UnitY);
        // One frame on the fire control gives a weak shot that is still rolling five frames later,
        // so Escape lands in mid-roll.
        g.Stroke(1);
        g.Host.Step(5);
        Assert.Equal(BallMode.ACTION, g.Ball.getMode());

        g.Tap(Key.Escape);
        Assert.Equal(nameof(State.PAUSE), g.States[^1]);
        Assert.Equal(0f, Time.TimeScale);
        // Taken after the pause and compared again after Settle: frames go by, yet the ball must
        // not move.
        var ballAt = g.Ball.getPos();
        g.Settle();
        Assert.Equal(ballAt, g.Ball.getPos());
        Assert.True(g.Shown(g.Screen<PauseState>()));
        Assert.NotNull(g.World.Find("PauseScreen/MainMenuButton"));

        g.ClickAndWait("PauseScreen/ResumeButton", "Resume");
        Assert.Equal(nameof(State.ROLL), g.States[^1]);
        Assert.Equal(1f, Time.TimeScale);
        g.Host.Step(5);
        Assert.NotEqual(ballAt, g.Ball.getPos());
        g.Settle();
        Assert.True(g.Shown(g.Screen<PlayState>()));

        g.Tap(Key.Escape);
        g.Settle();
        g.ClickAndWait("PauseScreen/GiveUpButton", "Give Up");
        Assert.Equal(1f, Time.TimeScale);
        // Only one stroke was played, so the 8 comes from giving up and not from counting.
        Assert.Equal(8, g.StoredStrokes(1));
        g.Settle();
        Assert.True(g.Shown(g.Screen<ScoreState>()));
        Assert.Equal("Big Eight!", g.Text("ScoreCard/Result"));
        Assert.NotNull(g.World.Find("ScoreCard/NextButton"));
    }

    [Fact]
    public void The_main_menu_reached_from_the_pause_screen_runs_again_and_starts_single_play()
    {
        using var g = new GameFlow();
        g.StartSinglePlay();
        g.ClickAndWait("InitScreen/StartButton", "start");
        g.Settle();
        g.ClickAndWait("PlayScreen/PauseButton", "Pause");
        Assert.Equal(0f, Time.TimeScale);
        g.Settle();

        g.ClickAndWait("PauseScreen/MainMenuButton", "Return To Main");
        Assert.True(g.Host.StepUntil(() => g.Scene == 0, 5), "the main menu never came back");
        Assert.Equal(1f, Time.TimeScale);

        g.StartSinglePlay();
        // The first menu is not in the list: 1 is the first start, 0 the return, 1 the second
        // start.
        Assert.Equal([1, 0, 1], g.ScenesLoaded);
        Assert.Empty(g.Problems);
    }
}
