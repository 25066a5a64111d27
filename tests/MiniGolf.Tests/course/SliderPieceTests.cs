using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.course;

public class SliderPieceTests
{
    // A slider crossing a 5-tile-wide fairway in the middle row, from the west tile to the east tile.
    private const string Gate = """
    {
      "tiles": [ "..C..", ".....", ".....", ".....", "..T.." ],
      "pieces": [ { "kind": "slider", "name": "Gate", "from": [0, 2], "to": [4, 2], "speed": 4 } ]
    }
    """;

    [Fact]
    public void A_slider_goes_to_and_fro_between_its_two_tiles_and_never_past_them()
    {
        using var h = new LayoutHost(Gate, withBall: false);
        var gate = h.Part("Gate");
        Assert.Equal("Wall", Layers.NameOf(gate.Layer));
        Assert.NotNull(gate.GetComponent<Constraint>());
        Assert.NotNull(gate.GetComponent<BoxCollider>());

        // from the centre of tile column 0 (x = 1) to that of column 4 (x = 9), on row z = 5
        float minX = float.MaxValue, maxX = float.MinValue;
        int turns = 0;
        float last = gate.Transform.Position.X, lastStep = 0f;
        for (int i = 0; i < 400; i++) // 8 s at 4 units/s: 32 units, four lengths of 8
        {
            h.Host.Step();
            var p = gate.Transform.Position;
            Assert.Equal(5f, p.Z, 3);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            float step = p.X - last;
            if (step * lastStep < 0) turns++;
            if (step != 0) lastStep = step;
            last = p.X;
        }
        Assert.Equal(1f, minX, 2);
        Assert.Equal(9f, maxX, 2);
        Assert.InRange(turns, 3, 5);
    }

    [Fact]
    public void A_ball_in_the_sliders_way_is_pushed_aside()
    {
        using var h = new LayoutHost(Gate);
        var body = h.Body!;
        // on the slider's line, east of where it starts
        body.Transform.Position = new Vector3(4f, CourseAssets.BALL_RADIUS + 0.01f, 5f);
        h.Host.Step(60);
        Assert.True(body.Transform.Position.X > 4.5f || MathF.Abs(body.Transform.Position.Z - 5f) > 0.5f,
            $"the ball is still at {body.Transform.Position}, in the slider's way");
    }

    [Fact]
    public void A_slider_between_tiles_of_different_levels_is_refused()
    {
        const string bad = """
        { "tiles": [ ".C.", "...", ".T." ], "levels": [ "111", "111", "000" ],
          "pieces": [ { "kind": "slider", "from": [0, 1], "to": [0, 2] } ] }
        """;
        var e = Assert.Throws<HoleLayoutException>(() => new LayoutHost(bad, withBall: false).Dispose());
        Assert.Contains("pieces[0] (slider)", e.Message);
        Assert.Contains("same level", e.Message);
    }
}
