using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

public class HoleLayoutRollTests
{
    // A field of 5 × 10 tiles (10 × 20 units), the cup in the north-west tile.
    private const string Field = """
    { "tiles": [ "C....", ".....", ".....", ".....", ".....", ".....", ".....", ".....", ".....", "..T.." ] }
    """;

    // Starts in the south row; headings in degrees from north towards east.
    [Theory]
    [InlineData(5f, 0f)]     // up the middle of a tile column, over every tile's diagonal
    [InlineData(4f, 0f)]     // right along a seam between two columns, through the tile corners
    [InlineData(2f, 20f)]    // slanting across seams and diagonals
    [InlineData(1.75f, 0f)]  // past the cup, over its tile's rim ring and the split tiles beside it
    public void A_ball_rolled_across_the_tiled_floor_never_rises_and_reaches_the_far_wall(float startX, float heading)
    {
        using var h = new LayoutHost(Field);
        var body = h.Body!;
        float r = CourseAssets.BALL_RADIUS;
        body.Transform.Position = new Vector3(startX, r, 0.5f);
        h.Host.Step(10); // settle on the floor

        var start = body.Transform.Position;
        var dir = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0, MathF.Cos(heading * MathF.PI / 180f));
        // the far wall's face along the heading: x in [0, 10], z in [0, 20]
        float toWall = MathF.Min(dir.X > 0 ? (10f - start.X) / dir.X : float.PositiveInfinity, (20f - start.Z) / dir.Z) - r;
        // fast enough to reach the far wall against the turf's rolling friction
        body.Velocity = dir * 12f;
        body.AngularVelocity = Vector3.Cross(Vector3.UnitY, dir) * (12f / r);

        float reached = 0f, rise = 0f;
        for (int i = 0; i < 300 && reached < toWall - 0.02f; i++)
        {
            h.Host.Step();
            reached = MathF.Max(reached, Vector3.Dot(body.Transform.Position - start, dir));
            if (reached < toWall - 0.1f) rise = MathF.Max(rise, body.Velocity.Y);
        }
        Assert.True(rise < 0.05f, $"the ball rose at {rise} units/s");
        Assert.True(reached >= toWall - 0.02f, $"the ball stopped {toWall - reached} short of the far wall");
        Assert.InRange(body.Transform.Position.Y, r - 0.02f, r + 0.01f);
    }
}
