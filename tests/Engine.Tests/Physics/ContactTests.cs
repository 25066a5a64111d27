/*
 * Checks what a ball and the things it meets are told about contacts: how often, with which
 * normal, point and velocity, and whether layers or triggers let the ball pass. Each test builds a
 * PhysicsScene, lets the ball settle for a few steps, sets its velocity and steps on. The
 * ContactRecorder lists are then read, in some tests on both sides of the pair, beside the ball's
 * own motion.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Ball_rolling_over_a_mesh_continues_once_per_step_not_once_per_triangle()
    {
        using var s = new PhysicsScene();
        var floor = s.World.CreateObject("floor");
        // Spans -10 to 10 on x and z, so the ball, which starts at x = -8 and covers at most 4.8
        // units in the measured 40 steps, stays on the mesh.
        floor.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(20, 1f) });
        var floorLog = floor.AddComponent<ContactRecorder>();
        var ball = s.Ball(new Vector3(-8f, 0.6f, 0.3f));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        s.Step(30);
        // Drops the calls from landing, so that the counts below cover the roll alone and a begin
        // would mean that contact was lost and found again.
        ballLog.Calls.Clear();
        floorLog.Calls.Clear();
        // The number of continues is compared with the steps the physics really took, not with the
        // number asked for.
        int before = s.Physics.StepCount;
        ball.Velocity = new Vector3(6f, 0f, 0f);
        s.Step(40); // crosses many triangles

        Assert.Equal(0, ballLog.Count("begin"));
        Assert.Equal(0, ballLog.Count("end"));
        Assert.Equal(s.Physics.StepCount - before, ballLog.Count("continue"));
        // Both sides of the pair must get equally many calls.
        Assert.Equal(ballLog.Calls.Count, floorLog.Calls.Count);
        // the normal points at the receiver: up for the ball, down for the floor
        var forBall = ballLog.Calls[^1].Collision!;
        var forFloor = floorLog.Calls[^1].Collision!;
        Assert.Equal("floor", ballLog.Calls[^1].Other);
        Assert.True(Vector3.Dot(forBall.Contacts[0].Normal, Vector3.UnitY) > 0.99f, $"ball's normal {forBall.Contacts[0].Normal}");
        Assert.True(Vector3.Dot(forFloor.Contacts[0].Normal, -Vector3.UnitY) > 0.99f, $"floor's normal {forFloor.Contacts[0].Normal}");
        // The contact point lies on the floor's surface at y = 0, not at the ball's centre at 0.5.
        Assert.InRange(forBall.Contacts[0].Point.Y, -0.02f, 0.02f);

        ball.Transform.Position = new Vector3(0f, 10f, 0f); // lifted away by game code
        s.Step(2);
        Assert.Equal(1, ballLog.Count("end"));
        Assert.Equal(1, floorLog.Count("end"));
    }

    [Fact]
    public void Ball_hitting_a_wall_is_told_once_with_the_wall_normal_and_its_approach()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var wall = s.Box("wall", new Vector3(5f, 1f, 0f), new Vector3(0.5f, 2f, 10f), TestLayers.Wall);
        wall.GetComponent<BoxCollider>()!.Material = new PhysicMaterial("rubber", bounciness: 0.8f) { BounceCombine = PhysicMaterialCombine.Maximum };
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        var log = ball.SceneObject.AddComponent<ContactRecorder>();
        s.Step(3);
        // At 0.02 s a step the ball moves 0.6 each step, more than the wall's thickness of 0.5, so
        // this also checks that a fast ball does not pass through.
        ball.Velocity = new Vector3(30f, 0f, 0f);
        s.Step(30);
        var hits = log.Calls.Where(c => c.Other == "wall" && c.Kind == "begin").ToList();
        Assert.Single(hits);
        var hit = hits[0].Collision!;
        Assert.Equal(TestLayers.Wall, hit.Layer);
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.OtherCollider);
        Assert.True(Vector3.Dot(hit.Contacts[0].Normal, -Vector3.UnitX) > 0.99f, $"normal {hit.Contacts[0].Normal}");
        // The ball moves towards +X, yet the value is negative: it is the wall's velocity as seen
        // from the ball, about -30 less what friction took.
        Assert.True(hit.RelativeVelocity.X < -20f, $"relative velocity {hit.RelativeVelocity}");
        Assert.Equal(1, log.Calls.Count(c => c.Other == "wall" && c.Kind == "end"));
        // A bounciness of 0.8 returns at most 24 of the 30; the limit of 15 leaves room for
        // friction with the ground.
        Assert.True(ball.Velocity.X < -15f, $"bounced back at {ball.Velocity}");
    }

    [Fact]
    public void Ball_through_a_trigger_raises_enter_once_and_leave_once_and_is_not_pushed()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var zone = s.Box("zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 4f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = s.Ball(new Vector3(-6f, 0.5f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        s.Step(3);
        ball.Velocity = new Vector3(5f, 0f, 0f);
        // Rolling without slipping: a speed of 5 over a radius of 0.5 gives a spin of 10, negative
        // about Z for motion towards +X. Ground friction then has no slide to remove, so a change
        // of speed can be put down to the trigger.
        ball.AngularVelocity = new Vector3(0f, 0f, -10f);
        var vx = new List<float>();
        // Three seconds at 5 units/s carry the ball from -6 to about 9, right through the zone,
        // which it touches from -1.5 to 1.5.
        for (int i = 0; i < 150; i++) { s.Step(); vx.Add(ball.Velocity.X); }

        Assert.Equal(["enter", "leave"], zoneLog.Calls.Select(c => c.Kind));
        Assert.All(zoneLog.Calls, c => Assert.Equal("ball", c.Other));
        Assert.Equal(["enter", "leave"], ballLog.Calls.Where(c => c.Other == "zone").Select(c => c.Kind));
        // Only collision callbacks store a Collision, so this rules out begin, continue and end
        // for the zone.
        Assert.DoesNotContain(ballLog.Calls, c => c.Other == "zone" && c.Collision is not null);
        Assert.True(vx.Max() - vx.Min() < 1e-3f, $"the trigger changed the ball's speed: {vx.Min()}..{vx.Max()}");
        Assert.True(ball.Position.X > 4f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Layers_switched_off_in_the_matrix_pass_through_each_other(bool ignore, bool stopped)
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        s.Box("paper", new Vector3(3f, 1f, 0f), new Vector3(0.5f, 2f, 10f), TestLayers.PaperMache);
        Engine.Physics.IgnoreLayerCollision("Default", "PaperMache", ignore);
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.Step(2);
        ball.Velocity = new Vector3(8f, 0f, 0f);
        s.Step(60);
        // In 1.2 s the ball gets well past x = 3 unless the box holds it, with its centre at about
        // 2.25. The case with ignore false shows that the box does block when the layers collide.
        Assert.Equal(stopped, ball.Position.X < 3f);
        // Asks with the two layers in the opposite order, so the setting must hold both ways
        // round.
        Assert.Equal(ignore, Engine.Physics.GetIgnoreLayerCollision(TestLayers.PaperMache, Layers.Default));
    }
}
