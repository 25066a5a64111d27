using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

/// <summary>
/// What game code changes between two steps (a static collider resized or switched on, a trigger moved,
/// a material edited or swapped, a listener switched on) holds from the next step, though physics only
/// looks at what told it of a change. Moved static colliders are in <see cref="BodyTests"/>.
/// </summary>
public class ChangesBetweenStepsTests
{
    [Theory]
    [InlineData("size")]
    [InlineData("parent's scale")]
    public void A_static_box_grown_under_a_resting_ball_lifts_it(string grown)
    {
        using var s = new PhysicsScene();
        var floor = s.Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var holder = s.World.CreateObject("holder");
        holder.Transform.Position = floor.Transform.Position;
        floor.Transform.SetParent(holder.Transform);
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.Step(50);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);

        // the floor's top rises from 0 to 0.5
        if (grown == "size") floor.GetComponent<BoxCollider>()!.Size = new Vector3(10f, 2f, 10f);
        else holder.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        s.Step(50);
        Assert.InRange(ball.Position.Y, 0.95f, 1.05f);
    }

    [Theory]
    [InlineData("moved onto the ball")]
    [InlineData("switched on around the ball")]
    public void A_trigger_that_comes_to_a_resting_ball_tells_both_once(string how)
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        var ballLog = ball.SceneObject.AddComponent<ContactRecorder>();
        bool moves = how == "moved onto the ball";
        var zone = s.Box("zone", moves ? new Vector3(10f, 1f, 0f) : new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        if (!moves) zoneCollider.Enabled = false;
        s.Step(20);
        Assert.Empty(zoneLog.Calls);

        if (moves) zone.Transform.Position = new Vector3(0f, 1f, 0f);
        else zoneCollider.Enabled = true;
        s.Step(20);
        Assert.Equal(["enter"], zoneLog.Calls.Select(c => c.Kind));
        Assert.Equal(["enter"], ballLog.Calls.Where(c => c.Other == "zone").Select(c => c.Kind));

        if (!moves) return; // a collider switched off takes its pairs without a leave
        zone.Transform.Position = new Vector3(-10f, 1f, 0f);
        s.Step(20);
        Assert.Equal(["enter", "leave"], zoneLog.Calls.Select(c => c.Kind));
    }

    [Theory]
    [InlineData("edited in place")]
    [InlineData("swapped")]
    public void Friction_changed_under_a_sliding_ball_grips_it_from_the_next_step(string how)
    {
        using var s = new PhysicsScene();
        var ice = new PhysicMaterial("ice", dynamicFriction: 0f, staticFriction: 0f);
        var ground = s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(200f, 1f, 20f)).GetComponent<BoxCollider>()!;
        ground.Material = ice;
        var ball = s.Ball(new Vector3(-90f, 0.5f, 0f), material: new PhysicMaterial("ball", dynamicFriction: 0f, staticFriction: 0f));
        s.Step(10);
        ball.Velocity = new Vector3(5f, 0f, 0f);
        s.Step(20);
        Assert.True(MathF.Abs(ball.Velocity.X - 5f) < 1e-3f && ball.AngularVelocity.Length() < 1e-3f, $"on ice the ball should slide: {ball.Velocity}, spin {ball.AngularVelocity}");

        if (how == "edited in place") ice.DynamicFriction = 2f;
        else ground.Material = new PhysicMaterial("rubber", dynamicFriction: 2f, staticFriction: 2f);
        s.Step(20);
        // friction turns the slide into a roll: 5/7 of the speed is left, and the ball spins with it
        Assert.InRange(ball.Velocity.X, 5f * 5f / 7f - 0.1f, 5f * 5f / 7f + 0.1f);
        Assert.True(ball.AngularVelocity.Z < -5f, $"the ball does not roll: spin {ball.AngularVelocity}");
    }

    [Fact]
    public void A_listener_switched_on_during_a_contact_hears_it_and_stops_when_switched_off()
    {
        using var s = new PhysicsScene();
        var ground = s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var log = ground.AddComponent<ContactRecorder>();
        log.Enabled = false;
        s.Ball(new Vector3(0f, 0.5f, 0f));
        s.Step(10);
        Assert.Empty(log.Calls);

        log.Enabled = true;
        s.Step(5);
        Assert.Equal(5, log.Count("continue"));

        log.Enabled = false;
        s.Step(5);
        Assert.Equal(5, log.Calls.Count);
    }
}
