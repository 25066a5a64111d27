using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Tests.flow;

namespace MiniGolf.Tests.replay;

/// <summary>
/// The score card's "Replay shot" in the game as shipped, headless: the hole's last stroke drawn again
/// from the strike to the rest, seen through the camera as it moved, and the hole left exactly as it was
/// (the ball, its body, the strokes, the card). What is drawn is read by a probe that runs after the
/// replay, just before the scene is drawn.
/// </summary>
public class ShotReplayTests
{
    /// <summary>What the scene was drawn with, frame by frame, while the replay played.</summary>
    private sealed class DrawProbe : IWorldSystem
    {
        public readonly List<Vector3> StandIn = [];
        public readonly List<bool> RealBallDrawn = [];
        public readonly List<bool> CameraOnTrack = [];

        public int Order => 400;

        public void OnBeforeDraw(World world, float interpolation)
        {
            var replay = world.FindObjectOfType<ShotReplay>();
            if (replay is null || !replay.isPlaying || replay.shownSample < 0) return;
            if (world.Find("Replayed ball") is { } standIn) StandIn.Add(standIn.Transform.Position);
            RealBallDrawn.Add(world.FindWithTag("Player")!.GetComponentsInChildren<MeshRenderer>().Any(r => r.IsActiveAndEnabled));
            var camera = world.FindWithTag("MainCamera")!.Transform;
            CameraOnTrack.Add(camera.Position == replay.track.position(replay.shownSample, 1));
        }
    }

    /// <summary>Start, one stroke turned away from the cup, and the pause screen's give-up: the score card with one stroke kept.</summary>
    private static (Vector3 Tee, Vector3 Resting) PlayOneStrokeAndGiveUp(GameFlow g)
    {
        g.ClickAndWait("InitScreen/StartButton", "start");
        g.WaitForAim();
        var tee = g.Ball.Transform.Position;
        g.Ball.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        g.Stroke(20);
        Assert.True(g.Host.StepUntil(() => g.Ball.getMode() == BallMode.AIM && g.Ball.isNotAiming(), 1500), "the stroke never ended");
        var rest = g.Ball.Transform.Position;
        g.Tap(Key.Escape);
        g.Settle();
        g.ClickAndWait("PauseScreen/GiveUpButton", "Give Up");
        Assert.True(g.Host.StepUntil(() => g.World.Find("ScoreCard/NextButton") is not null, 300), "no score card");
        g.Settle();
        return (tee, rest);
    }

    [Fact]
    public void Replay_shot_draws_the_last_stroke_from_strike_to_rest_and_leaves_the_hole_as_it_was()
    {
        using var g = new GameFlow(course: ["hole01"], settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, 1));
        g.StartSinglePlay();
        var (tee, rest) = PlayOneStrokeAndGiveUp(g);
        Assert.True(Vector3.Distance(tee, rest) > 1f, "the stroke hardly moved the ball");

        var card = g.Screen<ScoreState>();
        var ball = g.World.FindWithTag("Player")!;
        var body = ball.GetComponent<Rigidbody>()!;
        string Drawn() => string.Join(",", ball.GetComponentsInChildren<MeshRenderer>().Select(r => r.IsActiveAndEnabled));
        var before = (ball.Transform.Position, body.Position, body.Velocity, g.Game.currentNumberOfStrokes, g.StoredStrokes(1), card.Transform.LocalPosition, Drawn());
        var probe = new DrawProbe();
        g.World.AddSystem(probe);

        g.ClickAndWait("ScoreCard/ReplayShotButton", "ReplayShot");
        var replay = g.World.FindObjectOfType<ShotReplay>()!;
        Assert.True(replay.isPlaying);
        Assert.StartsWith("Replay of stroke 1", g.Text("ShotReplay"));
        Assert.NotEqual(card.endPos, card.Transform.LocalPosition);
        Assert.Null(g.World.Find("ScoreCard/ReplayShotButton"));
        Assert.True(g.Host.StepUntil(() => !replay.isPlaying, 60 * 20), "the replay never ended");

        // drawn: the stand-in from the tee to the rest, the real ball and its aim line hidden, the camera where it was then
        Assert.True(probe.StandIn.Count > 30, $"only {probe.StandIn.Count} frames of replay");
        Assert.True(Vector3.Distance(tee, probe.StandIn[0]) < 0.05f, $"the replay starts at {probe.StandIn[0]}, the tee is {tee}");
        Assert.True(Vector3.Distance(rest, probe.StandIn[^1]) < 0.05f, $"the replay ends at {probe.StandIn[^1]}, the ball rested at {rest}");
        Assert.DoesNotContain(true, probe.RealBallDrawn);
        Assert.DoesNotContain(false, probe.CameraOnTrack);

        // the hole as it was, the card back with its button, nothing of the replay left
        Assert.Equal(before, (ball.Transform.Position, body.Position, body.Velocity, g.Game.currentNumberOfStrokes, g.StoredStrokes(1), card.Transform.LocalPosition, Drawn()));
        Assert.Null(g.World.Find("Replayed ball"));
        Assert.Equal("", g.Text("ShotReplay"));
        Assert.True(g.Object("ScoreCard/ReplayShotButton").ActiveSelf);
        Assert.True(g.Shown(card));

        // it plays again, and a click ends it early
        g.ClickAndWait("ScoreCard/ReplayShotButton", "ReplayShot");
        g.Host.Step(5);
        g.Click("ShotReplay");
        g.Host.Step();
        Assert.False(replay.isPlaying);
        Assert.Equal(before.Item6, card.Transform.LocalPosition);
        Assert.True(!g.Problems.Any(), string.Join("\n", g.Problems));
    }

    [Fact]
    public void A_hole_given_up_before_its_first_stroke_offers_no_replay()
    {
        using var g = new GameFlow(course: ["hole01"], settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, 1));
        g.StartSinglePlay();
        g.ClickAndWait("InitScreen/StartButton", "start");
        g.WaitForAim();
        g.Tap(Key.Escape);
        g.Settle();
        g.ClickAndWait("PauseScreen/GiveUpButton", "Give Up");
        Assert.True(g.Host.StepUntil(() => g.World.Find("ScoreCard/NextButton") is not null, 300), "no score card");
        g.Settle();

        Assert.Null(g.World.Find("ScoreCard/ReplayShotButton"));
        BaseGameManager.buttonPress("ReplayShot");
        g.Host.Step();
        Assert.False(g.World.FindObjectOfType<ShotReplay>()!.isPlaying);
    }
}
