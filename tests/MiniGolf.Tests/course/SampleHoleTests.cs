/*
 * Loads sample holes from the game's own scene list into a headless world and checks both how they
 * are built and how they play. The nested helper prepares the world, starts recording the hole
 * states and only then loads the scene, and one call to step the host is one physics step of 0.02
 * s. The first test lets the ball settle and compares it with the tee computed from the layout's
 * plan. The second presses start, waits for aiming, then places, turns and fires the ball
 * directly.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

public class SampleHoleTests
{
    /// <summary>A hole scene of the game's scene list, loaded from its file with the game's assets; every frame one physics step.</summary>
    private sealed class SampleHole : IDisposable
    {
        public readonly List<string> States = [];

        public SampleHole(int index)
        {
            Host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), SceneList = GameContent.loadSceneList(), Log = new MemoryLog() })
            {
                FrameDelta = 0.02f,
            };
            GameBootstrap.prepare(Host.World);
            // Subscribed before the scene loads, so states entered during loading land in the list
            // too.
            GameManager.onEnterState += States.Add;
            Host.LoadScene(index);
        }

        public HeadlessHost Host { get; }
        public World World => Host.World;
        public SceneObject Ball => World.FindWithTag("Player")!;

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(2, "hole02", 2)]
    [InlineData(3, "hole03", 2)]
    [InlineData(4, "hole04", 2)]
    public void A_sample_hole_loads_with_its_course_built_and_the_ball_resting_on_the_tee(int index, string name, int par)
    {
        using var hole = new SampleHole(index);
        Assert.Equal(name, hole.World.Scenes.CurrentName);
        var layout = hole.World.FindObjectOfType<HoleLayout>()!;
        // The tee spot is added to the course's world origin without being turned or scaled, so
        // the sum is the tee only while the course object has neither rotation nor scale.
        var tee = layout.Transform.TransformPoint(new Vector3(0, 0, 0)) + HoleBuilderSpot(layout);

        // 30 frames are 0.6 s, time for the ball to come to rest before its height is compared.
        hole.Host.Step(30);
        var ball = hole.Ball;
        Assert.NotNull(ball.GetComponent<BallScript>());
        Assert.True(Vector3.Distance(ball.Transform.Position, tee + new Vector3(0, CourseAssets.BALL_RADIUS, 0)) < 0.03f, $"the ball is at {ball.Transform.Position}, the tee at {tee}");
        Assert.Equal(par, hole.World.FindObjectOfType<GameScript>()!.getPar());
        var cup = hole.World.FindWithTag("Hole")!;
        Assert.NotNull(cup.GetComponentInChildren<VictoryTrigger>());
        Assert.NotEmpty(layout.Transform.Find("Walls")!.Children);
        Assert.NotNull(layout.Transform.Find("Fairway")!.SceneObject.GetComponent<MeshCollider>());
        Assert.Equal(new Vector3(0, -79, 0), Physics.Gravity);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    public void A_stroke_at_the_cup_along_the_far_wall_of_the_second_hole_drops_the_ball_in_and_shows_the_score(float power)
    {
        using var hole = new SampleHole(2);
        var ball = hole.Ball.GetComponent<BallScript>()!;
        hole.Host.Step();
        BaseGameManager.buttonPress("start"); // the start screen's button
        Assert.True(hole.Host.StepUntil(() => ball.getMode() == BallMode.AIM && ball.isNotAiming(), 300), "the hole never started");
        var cup = hole.World.FindWithTag("Hole")!.Transform.Position;
        // past the gap in the wall of blocks, four tiles east of the cup
        hole.Ball.Transform.Position = new Vector3(cup.X + 8f, hole.Ball.Transform.Position.Y, cup.Z);
        // Setting Y to 0 keeps the heading level, whatever the height difference between ball and
        // cup.
        hole.Ball.Transform.Rotation = EulerMath.LookRotation(Vector3.Normalize((cup - hole.Ball.Transform.Position) with { Y = 0 }), Vector3.UnitY);
        // The power is set on the ball as well as passed on as a force: at 0.5 the ball is fired
        // with half of its ballForce.
        ball.m_currentPower = power;
        ball.fireBall(power * ball.ballForce);

        // Waits up to 14 s (700 frames) for the ball to leave ACTION. The result is not checked
        // here, since a ball still rolling fails the assertions below.
        hole.Host.StepUntil(() => ball.getMode() != BallMode.ACTION, 700);

        Assert.True(ball.hasWon());
        Assert.Contains("SHOWSCORE", hole.States);
        Assert.True(Vector3.Distance(hole.Ball.Transform.Position with { Y = 0 }, cup with { Y = 0 }) < CourseAssets.CUP_RADIUS);
        Assert.True(hole.Ball.Transform.Position.Y < 0f, "the ball is down in the cup");
    }

    private static Vector3 HoleBuilderSpot(HoleLayout layout) => HoleBuilder.TeeSpot(layout.m_plan!);
}
