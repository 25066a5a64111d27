/*
 * Checks rigid bodies against hand-worked motion in small physics scenes: resting, rolling,
 * bouncing, kinematic switching, forces, moved colliders and changed gravity. Each test builds its
 * bodies through PhysicsScene, steps the simulation and compares positions or velocities within a
 * tolerance. A step is 0.02 s and a ball has a radius of 0.5, and the step counts and limits rest
 * on both. FirstBounceHeight is the shared experiment behind the two bounce tests.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void Ball_dropped_on_flat_ground_comes_to_rest()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = s.Ball(new Vector3(0f, 3f, 0f), material: new PhysicMaterial("lively", bounciness: 0.5f));
        // 250 steps are 5 s, time enough for the bounces of a drop at bounciness 0.5 to die out.
        s.Step(250);
        // The ground's top is at y = 0, so the centre rests at the radius, 0.5; the range allows
        // for sinking in slightly.
        Assert.InRange(ball.Position.Y, 0.48f, 0.51f);
        Assert.True(ball.Velocity.Length() < 0.01f, $"still moving at {ball.Velocity}");
        Assert.True(MathF.Abs(ball.Position.X) < 1e-3f && MathF.Abs(ball.Position.Z) < 1e-3f, $"wandered to {ball.Position}");
    }

    [Fact]
    public void Ball_on_a_ten_degree_ramp_rolls_down()
    {
        using var s = new PhysicsScene();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 10f * MathF.PI / 180f);
        s.Box("ramp", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 6f), rotation: tilt);
        // the ramp rises towards +x; start the ball resting on it up the slope
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        // Turns the point 8 units along the flat top with the ramp, then lifts it by the radius
        // along the slope's normal rather than straight up.
        var ball = s.Ball(Vector3.Transform(new Vector3(8f, 0f, 0f), tilt) + up * 0.5f);
        float x0 = ball.Position.X;
        s.Step(100);
        // rolling without slipping: 5/7 · g · sin 10° ≈ 1.2 units/s², so about 2.4 units in 2 s
        Assert.True(ball.Position.X < x0 - 2f, $"moved from {x0} to {ball.Position.X} only");
        // By the same reckoning the speed would be near 2.4 after 2 s, so the limit leaves room
        // for losses in the contact.
        Assert.True(ball.Velocity.X < -1f, $"speed down the slope {ball.Velocity}");
        Assert.True(MathF.Abs(ball.Position.Z) < 1e-3f, $"drifted sideways to {ball.Position.Z}");
    }

    /// <summary>Height of the first bounce after dropping from 3 units onto ground of that bounciness.</summary>
    private static float FirstBounceHeight(float groundBounciness, float ballBounciness = 0f, Action<PhysicsScene, Rigidbody>? inTheAir = null, int bounce = 1)
    {
        using var s = new PhysicsScene();
        var ground = s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        // Maximum lets the ground's bounciness count in full although the ball's own is 0 by
        // default.
        ground.GetComponent<BoxCollider>()!.Material = new PhysicMaterial("ground", bounciness: groundBounciness) { BounceCombine = PhysicMaterialCombine.Maximum };
        // A centre at 3.5 less the radius of 0.5 gives the drop of 3 units.
        var ball = s.Ball(new Vector3(0f, 3.5f, 0f), material: new PhysicMaterial("ball", bounciness: ballBounciness));
        int bounces = 0;
        // The loop switches between falling and rising: an upward speed starts a bounce, a
        // downward one ends it.
        bool falling = true;
        float peak = 0f;
        for (int i = 0; i < 400; i++)
        {
            s.Step();
            var vy = ball.Velocity.Y;
            // The 0.05 threshold keeps contact jitter from counting as a bounce. The callback runs
            // once, at the start of the first bounce, so whatever it changes can only affect the
            // second landing.
            if (falling && vy > 0.05f) { falling = false; bounces++; peak = ball.Position.Y; if (bounces == 1) inTheAir?.Invoke(s, ball); }
            if (!falling)
            {
                peak = MathF.Max(peak, ball.Position.Y);
                // The ball has passed its peak. Taking off the radius turns the height of its
                // centre into the gap under it, comparable with the drop of 3.
                if (vy < 0f) { if (bounces == bounce) return peak - 0.5f; falling = true; }
            }
        }
        return 0f; // never bounced (or never came down)
    }

    [Fact]
    public void Bounciness_decides_how_high_the_ball_comes_back()
    {
        float dead = FirstBounceHeight(0f);
        // Height goes with the square of the speed, 3 x 0.8 x 0.8 = 1.92; the range below runs
        // from about 1.63 to 2.11.
        float lively = FirstBounceHeight(0.8f);
        Assert.True(dead < 0.05f, $"bounciness 0 still bounced {dead}");
        // dropped 3 units: bounciness 0.8 keeps 0.8 of the speed, so about 0.64 of the height
        Assert.InRange(lively, 3f * 0.64f * 0.85f, 3f * 0.64f * 1.1f);
    }

    [Fact]
    public void Swapping_the_material_changes_the_next_bounce()
    {
        // Two bounces at 0.8 leave about 3 x 0.64 x 0.64 = 1.23 units, well over the limit of 0.8.
        float kept = FirstBounceHeight(0.8f, bounce: 2);
        float swapped = FirstBounceHeight(0.8f, bounce: 2, inTheAir: (s, ball) =>
        {
            var ground = s.World.Find("ground")!.GetComponent<BoxCollider>()!;
            // Replaces the whole material, its combine mode included, while the ball is in the
            // air; the next contact has to use the new one.
            ground.Material = new PhysicMaterial("mud", bounciness: 0f);
        });
        Assert.True(kept > 0.8f, $"second bounce with the lively ground was only {kept}");
        Assert.True(swapped < 0.05f, $"after the swap to a dead ground it still bounced {swapped}");
    }

    [Fact]
    public void Kinematic_body_ignores_gravity_and_keeps_its_place_when_switched()
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0f, 5f, 0f));
        // Lets the ball pick up some falling speed, so that the switch has a velocity to clear.
        s.Step(10);
        var before = ball.Position;
        Assert.True(before.Y < 5f);
        // Queued but not yet stepped: the switch to kinematic has to throw it away, or it would
        // fire when the body is switched back.
        ball.AddForce(new Vector3(1000f, 0f, 0f));
        ball.IsKinematic = true;
        Assert.Equal(Vector3.Zero, ball.PendingForce);
        s.Step(20);
        Assert.Equal(before, ball.Position);
        // Body and transform are checked apart, since one could move without the other.
        Assert.Equal(before, ball.Transform.Position);
        Assert.Equal(Vector3.Zero, ball.Velocity);

        ball.IsKinematic = false;
        Assert.Equal(before, ball.Position);
        s.Step();
        // Only gravity may act after switching back; any speed along X would be the old force
        // returning.
        Assert.True(ball.Velocity.Y < 0f && MathF.Abs(ball.Velocity.X) < 1e-6f, $"after switching back: {ball.Velocity}");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 1.5f)]
    public void Force_for_one_step_changes_the_velocity_in_that_step(float mass, float drag)
    {
        using var s = new PhysicsScene();
        var ball = s.Ball(new Vector3(0f, 5f, 0f));
        ball.Mass = mass;
        ball.Drag = drag;
        // Without gravity the force and the drag are all that changes the velocity, so the formula
        // below covers it in full.
        ball.UseGravity = false;
        s.Step();
        var force = new Vector3(0.7f * 2200f, 0f, 0.3f * 2200f);
        ball.AddForce(force);
        s.Step();
        const float dt = 0.02f;
        // Drag divides the new speed by 1 + drag x dt. For mass 2 and drag 1.5, the X part is 1540
        // x 0.02 / 2 / 1.03, about 14.95.
        var expected = force * dt / mass / (1f + drag * dt);
        Assert.True(Vector3.Distance(expected, ball.Velocity) < expected.Length() * 1e-4f, $"expected {expected}, got {ball.Velocity}");
        s.Step();
        // the force is gone after its step: only drag acts now
        var after = expected / (1f + drag * dt);
        // With no drag the divisor is 1, so the speed has to stay as it was; a force applied twice
        // would double it.
        Assert.True(Vector3.Distance(after, ball.Velocity) < expected.Length() * 1e-4f, $"one step later expected {after}, got {ball.Velocity}");
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    public void Moving_a_static_collider_pushes_a_ball_in_its_way(string moved)
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));
        var pusher = s.Box("pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 4f));
        var carrier = s.World.CreateObject("carrier");
        // As a child, the collider can be moved through its parent without its own transform being
        // set.
        pusher.Transform.SetParent(carrier.Transform);
        var mover = moved == "itself" ? pusher.Transform : carrier.Transform;
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.Step(5);
        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.1 carry the pusher from x = -2 to 3. Its front starts 1 unit from
            // the ball, so they meet after about ten moves.
            mover.Position += new Vector3(0.1f, 0f, 0f); // 5 units/s, moved by game code each frame
            s.Step();
        }
        // Half the pusher's width plus the radius puts the centres 1 apart when touching; 0.9
        // allows a slight overlap.
        Assert.True(ball.Position.X > pusher.Transform.Position.X + 0.9f, $"the ball at {ball.Position.X} is inside the pusher at {pusher.Transform.Position.X}");
        Assert.True(ball.Position.X > 2f, $"the ball was not pushed: {ball.Position}");
    }

    [Fact]
    public void Gravity_set_by_a_scene_stays_across_loads_and_wakes_resting_bodies()
    {
        using var s = new PhysicsScene();
        s.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        var ball = s.Ball(new Vector3(0f, 0.5f, 0f));
        s.Step(100);
        // The ball has to be asleep first, or the check after the change would say nothing about
        // waking.
        Assert.True(ball.IsSleeping);
        // The sideways part is what shows: a ball already resting on the ground would not move
        // under a change in Y alone.
        Engine.Physics.Gravity = new Vector3(3f, -9.81f, 0f);
        s.Step(20);
        Assert.False(ball.IsSleeping);
        Assert.True(ball.Velocity.X > 0.1f, $"resting ball did not feel the new gravity: {ball.Velocity}");
        // Calls the unload hook of the systems directly, so the gravity is tested against what
        // they do when a scene goes, without loading another.
        foreach (var system in s.World.Systems) system.OnSceneUnloaded(s.World);
        Assert.Equal(new Vector3(3f, -9.81f, 0f), Engine.Physics.Gravity);
    }
}
