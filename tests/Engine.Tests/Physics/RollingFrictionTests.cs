/*
 * Compares rolling balls with the motion worked out by hand: a steady slowing of rolling friction
 * × 9.81, a wall that must not slow a ball, and a cup that must swallow one. PhysicsScene supplies
 * the ball and, for two tests, the grid floor; the Slick ball keeps ordinary friction out of the
 * result.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

/// <summary>Rolling friction slows a body on a surface at a steady rate; a ball over a hole in a mesh floor falls in.</summary>
public class RollingFrictionTests
{
    /// <summary>
    /// Zero friction with Minimum leaves no sliding friction against the other materials here, so a
    /// loss of speed must come from rolling friction.
    /// </summary>
    private static readonly PhysicMaterial Slick = new("slick", 0f, 0f, 0f) { FrictionCombine = PhysicMaterialCombine.Minimum };

    [Theory]
    [InlineData(0.05f, 6f)]
    [InlineData(0.1f, 3f)]
    public void A_ball_on_a_surface_with_rolling_friction_slows_at_a_steady_rate_to_rest(float rolling, float speed)
    {
        using var s = new PhysicsScene();
        var floor = new PhysicMaterial("green", 0.6f, 0.6f, 0f, rolling);
        var o = s.World.CreateObject("floor");
        o.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(10, 4f), Material = floor });
        var ball = s.Ball(new Vector3(-17f, 0.5f, 0.5f), 0.5f, Slick);
        s.Step(5);
        ball.Velocity = new Vector3(speed, 0f, 0f);
        float start = ball.Position.X;
        // For 0.05 this is 0.49 units/s², so a speed of 6 lasts 12.2 s and 36.7 units. From x =
        // -17 the ball stops just short of the floor's edge at 20.
        float rate = rolling * 9.81f;

        // half-way through the roll the speed has fallen by the steady rate
        float half = speed / rate / 2f;
        s.Step((int)MathF.Round(half / 0.02f));
        Assert.InRange(ball.Velocity.X, speed / 2f - 0.1f, speed / 2f + 0.1f);
        // The 25 extra steps give half a second of slack, and also show that the ball stays at
        // rest instead of being pushed backwards.
        s.Step((int)MathF.Round(half / 0.02f) + 25);

        Assert.Equal(0f, ball.Velocity.Length(), 3);
        // The stopping distance is v² / 2a, allowed to be 3% off.
        Assert.InRange(ball.Position.X - start, speed * speed / (2f * rate) * 0.97f, speed * speed / (2f * rate) * 1.03f);
    }

    [Fact]
    public void Rolling_friction_of_a_wall_does_not_slow_a_ball_sliding_along_it_and_the_larger_of_two_counts()
    {
        var soft = new PhysicMaterial("soft", rollingFriction: 0.2f);
        var hard = new PhysicMaterial("hard", rollingFriction: 0.01f);
        Assert.Equal(0.2f, PhysicMaterial.CombineRolling(soft, hard));
        Assert.Equal(0.2f, PhysicMaterial.CombineRolling(hard, soft));

        using var s = new PhysicsScene();
        var o = s.World.CreateObject("floor");
        o.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(10, 4f), Material = Slick });
        // The near face is at z = 1, exactly where the ball's side is (0.5 + 0.5), so the two
        // touch along the whole run.
        var wall = s.Box("wall", new Vector3(0f, 1f, 1.5f), new Vector3(40f, 2f, 1f));
        wall.GetComponent<BoxCollider>()!.Material = soft;
        var ball = s.Ball(new Vector3(-17f, 0.5f, 0.5f), 0.5f, Slick);
        s.Step(5);
        ball.Velocity = new Vector3(5f, 0f, 0f);
        s.Step(50);

        // Were the wall's 0.2 applied as on a floor, one second would cost about 0.2 × 9.81 = 2
        // units/s.
        Assert.InRange(ball.Velocity.X, 4.95f, 5.01f);
    }

    [Theory]
    [InlineData(0.3f, 0f)]
    [InlineData(0.25f, 0.17f)]
    [InlineData(0f, 0.39f)]
    public void A_ball_at_rest_over_a_hole_in_a_mesh_floor_falls_in(float x, float z)
    {
        using var s = new PhysicsScene();
        var o = s.World.CreateObject("floor");
        // a 4 × 4 tile with a hole of radius 0.8, 1 deep; a ball of radius 0.4 held up only by the rim
        o.AddComponent(new MeshCollider { Mesh = MeshBuilder.CupTile(4f, 0.8f, 1f, 32), Material = new PhysicMaterial("green", 0.6f, 0.6f, 0f, 0.05f) });
        // Doubling gives offsets of 0.6, 0.6 and 0.78 from the middle, all below the hole's radius
        // of 0.8, so the ball's centre is over the hole each time.
        var ball = s.Ball(new Vector3(x * 2f, 0.4f, z * 2f), 0.4f, Slick);
        s.Step(100);

        // On the floor the centre would stay at 0.4; below 0 it has sunk past the rim.
        Assert.True(ball.Position.Y < 0f, $"the ball is held up at {ball.Position}");
    }
}
