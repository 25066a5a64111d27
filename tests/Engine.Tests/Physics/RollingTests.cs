/*
 * Physics checks that roll or fire a ball through a PhysicsScene and watch it after every step.
 * BuildFloor lays the ground either as separate boxes or as one triangle mesh, so the same roll is
 * judged on both. The rolling test keeps the worst upward speed and sideways drift of the whole
 * run and asserts on them at the end, while the wall test asserts inside its loop.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Physics;

public class RollingTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<string> Floors => new() { "tiles", "mesh" };

    private static void BuildFloor(PhysicsScene s, string floor)
    {
        // Tile centres run from -18 to 18, so with 4-unit tiles the floor covers -20 to 20 on both
        // axes.
        if (floor == "tiles")
        {
            // 10 × 10 tiles of 4 × 4 units, tops at y = 0
            for (int x = 0; x < 10; x++)
                for (int z = 0; z < 10; z++)
                    s.Box($"tile{x},{z}", new Vector3(x * 4f - 18f, -0.5f, z * 4f - 18f), new Vector3(4f, 1f, 4f));
        }
        else
        {
            var o = s.World.CreateObject("floor");
            o.AddComponent(new MeshCollider { Mesh = PhysicsScene.Grid(10, 4f) });
        }
    }

    [Theory]
    [MemberData(nameof(Floors))]
    public void Ball_rolling_across_a_floor_never_rises_and_keeps_its_line(string floor)
    {
        using var s = new PhysicsScene();
        BuildFloor(s, floor);
        // rolling diagonally crosses edges in both directions and the triangles' diagonals
        var ball = s.Ball(new Vector3(-17f, 0.5f, -15f));
        // Lets the ball come to rest on the floor first, so settling is not measured as a rise.
        s.Step(5);
        var heading = Vector3.Normalize(new Vector3(1f, 0f, 0.6f));
        ball.Velocity = heading * 15f;
        // Spin for rolling without slipping, up × velocity / radius: 15 / 0.5 gives 30 rad/s.
        // Without it friction would first have to spin the ball up.
        ball.AngularVelocity = Vector3.Cross(Vector3.UnitY, heading * 15f) / 0.5f;
        float maxUp = 0f, maxSide = 0f;
        var start = ball.Position;
        for (int i = 0; i < 300 && ball.Position.X < 17f && ball.Position.Z < 17f; i++)
        {
            s.Step();
            maxUp = MathF.Max(maxUp, ball.Velocity.Y);
            var offset = ball.Position - start;
            // Taking away the part along the heading leaves only the distance off the line.
            var side = offset - Vector3.Dot(offset, heading) * heading;
            maxSide = MathF.Max(maxSide, new Vector2(side.X, side.Z).Length());
        }
        output.WriteLine($"{floor}: highest upward speed {maxUp:G3} units/s, widest drift {maxSide:G3} units, end {ball.Position}");
        Assert.True(ball.Position.X > 10f, $"the ball only got to {ball.Position}");
        Assert.True(maxUp < 0.05f, $"rose at {maxUp} units/s on the {floor}");
        Assert.True(maxSide < 0.05f, $"drifted {maxSide} units off its line on the {floor}");
    }

    [Theory]
    [InlineData(0.5f, 50f)]
    [InlineData(0.25f, 50f)]
    [InlineData(0.5f, 120f)]
    public void Fast_ball_never_passes_a_thin_wall(float radius, float speed)
    {
        using var s = new PhysicsScene();
        BuildFloor(s, "mesh");
        s.Box("wall", new Vector3(0f, 1f, 0f), new Vector3(0.2f, 2f, 20f), TestLayers.Wall);
        var ball = s.Ball(new Vector3(-10f, radius, 0f), radius);
        s.Step(3);
        ball.Velocity = new Vector3(speed, 0f, 0f);
        for (int i = 0; i < 100; i++)
        {
            s.Step();
            Assert.True(ball.Position.X < 0f, $"passed the wall at step {i}: {ball.Position}");
        }
    }
}
