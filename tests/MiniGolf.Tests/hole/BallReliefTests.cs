using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Tests.flow;

namespace MiniGolf.Tests.hole;

/// <summary>
/// Relief for a stuck ball in the game as shipped (hole 1 from the main menu, real strokes): offered while
/// the ball rolls without real progress and while it rests out of reach of the cup, taken with the play
/// screen's button or the R key; the ball goes back on the last good spot for one penalty stroke.
/// </summary>
public class BallReliefTests
{
    private static GameFlow StartHole()
    {
        var g = new GameFlow(course: ["hole01"], settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, 1));
        g.StartSinglePlay();
        g.ClickAndWait("InitScreen/StartButton", "start");
        g.WaitForAim();
        return g;
    }

    private static BallRelief Relief(GameFlow g) => g.World.FindObjectOfType<BallRelief>()!;

    private static bool Offered(GameFlow g) => g.World.Find("PlayScreen/ReliefButton") is not null;

    /// <summary>A soft stroke away from the cup (into the tee's back wall), to its end.</summary>
    private static Vector3 SoftStroke(GameFlow g)
    {
        var spot = g.Ball.Transform.Position;
        g.Ball.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        g.Stroke(1);
        Assert.True(g.Host.StepUntil(() => g.Ball.getMode() == BallMode.AIM && g.Ball.isNotAiming(), 1500), "the stroke never came to rest");
        return spot;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_ball_that_rolls_without_progress_is_offered_relief_and_goes_back_to_the_stroke_spot_for_one_stroke(bool button)
    {
        using var g = StartHole();
        var tee = g.Ball.Transform.Position;
        g.Ball.maxRollTime = g.Ball.minRollTime = 20f; // a roll long enough that only relief ends it here
        g.Stroke(3);
        g.Host.Step(10);
        Assert.Equal(BallMode.ACTION, g.Ball.getMode());
        Assert.True(Vector3.Distance(tee, g.Ball.Transform.Position) > 1f);
        // wedged: the rolling ball no longer moves
        g.Ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        g.Host.Step(100);
        Assert.False(Offered(g), "relief offered before the ball had been still for three seconds");
        g.Host.Step(60);
        Assert.True(Offered(g), "no relief for a ball stuck for three seconds");
        Assert.Equal(BallMode.ACTION, g.Ball.getMode());

        if (button) g.ClickAndWait("PlayScreen/ReliefButton", "Relief");
        else g.Tap(Key.R);

        Assert.Equal(2, g.Game.currentNumberOfStrokes);
        Assert.Equal(2, g.StoredStrokes(1));
        Assert.True(Vector3.Distance(tee, g.Ball.Transform.Position) < 0.01f, $"the ball is at {g.Ball.Transform.Position}, not back on {tee}");
        Assert.Equal(BallMode.AIM, g.Ball.getMode());
        Assert.Equal(nameof(State.PLAY), g.States[^1]);
        Assert.Equal(1, Relief(g).reliefsTaken);
        g.WaitForAim();
        Assert.False(Offered(g));
        // the next stroke is played from there as any other
        SoftStroke(g);
        Assert.Equal(3, g.Game.currentNumberOfStrokes);
    }

    [Fact]
    public void A_ball_at_rest_out_of_reach_of_the_cup_is_offered_relief_and_one_on_the_fairway_is_not()
    {
        using var g = StartHole();
        var spot = SoftStroke(g);
        // the survey runs on another thread from the first stroke on
        Assert.True(g.StepUntilInRealTime(() => Relief(g).hasCourseMap, TimeSpan.FromSeconds(30)), "the course was never surveyed");
        Assert.False(Offered(g), "relief offered for a ball resting on the fairway");
        g.Tap(Key.R);
        Assert.Equal(1, g.Game.currentNumberOfStrokes);

        // the ball lands outside the fence (the aimed ball is held still where it is)
        g.Ball.Transform.Position = new Vector3(40f, 0.2f, 10f);
        g.Host.Step(2);
        var r = Relief(g);
        Assert.True(Offered(g), $"no relief for a ball outside the course {r.isAvailable()} {r.m_goodSpots.Count} {r.lastGoodSpot()}");
        g.Tap(Key.R);
        Assert.Equal(2, g.Game.currentNumberOfStrokes);
        Assert.True(Vector3.Distance(spot, g.Ball.Transform.Position) < 0.01f, $"the ball is at {g.Ball.Transform.Position}, not back on {spot}");
        Assert.Empty(g.Problems);
    }

    [Fact]
    public void Relief_that_reaches_the_stroke_limit_ends_the_hole_on_the_score_card()
    {
        using var g = StartHole();
        g.Stroke(3);
        g.Host.Step(10);
        g.Game.currentNumberOfStrokes = g.Game.maxNomStrokes - 1;
        g.Ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        Assert.True(g.Host.StepUntil(() => Offered(g), 200));
        g.Tap(Key.R);
        Assert.Equal(g.Game.maxNomStrokes, g.Game.currentNumberOfStrokes);
        Assert.True(g.Host.StepUntil(() => g.World.Find("ScoreCard/NextButton") is not null, 200), "the score card never came");
        Assert.Equal(g.Game.maxNomStrokes, g.StoredStrokes(1));
        Assert.False(Relief(g).isAvailable());
    }
}
