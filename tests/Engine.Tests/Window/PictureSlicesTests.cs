/*
 * Checks the split of a stretched picture into a one-coloured middle and four rim pieces.
 * FindMiddle examines a texture and reports an inset and a colour; Layout takes a target
 * rectangle, a texture size and an inset, writes the rim into a span the caller supplies and
 * returns the middle. The layout tests pass their own inset, so they do not depend on what
 * FindMiddle finds.
 */
namespace MiniGolf.Engine.Tests.Window;

public sealed class PictureSlicesTests
{
    private static readonly Color Fill = new(0.04f, 0.13f, 0.07f, 0.9f);

    /// <summary>
    /// The flag says whether a middle is expected. Make turns the name into a texture and throws on
    /// one it does not know, so a new row needs a matching arm there.
    /// </summary>
    public static TheoryData<string, bool> Pictures => new()
    {
        { "rounded panel", true },
        { "wide bar", true },
        { "solid", true },
        { "gradient", false },
        { "dot beside the centre", false },
        { "too small", false },
    };

    private static Texture Make(string name) => name switch
    {
        "rounded panel" => Texture.RoundedPanel(name, 512, 512, 56f, Fill, Color.White, 6f),
        "wide bar" => Texture.RoundedPanel(name, 1280, 96, 32f, Fill, Color.White, 6f),
        "solid" => Texture.Solid(name, Fill, 64, 48),
        "gradient" => Texture.VerticalGradient(name, Color.White, Fill, 64, 64),
        "dot beside the centre" => WithDot(Texture.Solid(name, Fill, 256, 256), 131, 126),
        "too small" => Texture.RoundedPanel(name, 24, 24, 8f, Fill, Color.White, 2f),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The dot at (131, 126) is 3 and 2 texels away from the centre of a 256 by 256 picture, so the
    /// centre texel keeps the fill colour and looking at it alone would not reveal the dot.
    /// </summary>
    private static Texture WithDot(Texture t, int x, int y)
    {
        t.SetPixel(x, y, Color.White);
        return t;
    }

    /// <summary>
    /// With a width of 512 and an inset of 23, the middle covers columns 23 to 488 and the loop
    /// checks 22 to 489.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_flat_middle_holds_only_the_centre_colour_as_far_as_a_blended_read_reaches(string name, bool found)
    {
        var texture = Make(name);
        var middle = PictureSlices.FindMiddle(texture);
        Assert.Equal(found, middle.Found);
        if (!found) return;
        var centre = texture.GetPixel(texture.Width / 2, texture.Height / 2);
        Assert.Equal((centre.RByte, centre.GByte, centre.BByte, centre.AByte), (middle.R, middle.G, middle.B, middle.A));
        // a read at the middle's edge blends the texel just outside it, so that one must match too
        for (int y = middle.Inset - 1; y <= texture.Height - middle.Inset; y++)
            for (int x = middle.Inset - 1; x <= texture.Width - middle.Inset; x++)
                Assert.Equal(centre, texture.GetPixel(x, y));
    }

    [Fact]
    public void A_rounded_panel_keeps_most_of_itself_in_the_flat_middle()
    {
        // With a corner radius of 56 and a border of 6, the border's inner arc has radius 50, and
        // its diagonal point lies 56 - 50 × 0.707, about 20.6 texels, from each edge. Even an
        // inset of 26 leaves 460 by 460 texels, some 81 per cent of the picture.
        var middle = PictureSlices.FindMiddle(Make("rounded panel"));
        // the corners' arcs lie about 21 texels in from the edges along the diagonal
        Assert.InRange(middle.Inset, 20, 26);
    }

    public static TheoryData<float, float, float, float> Targets => new()
    {
        { 40f, 32f, 880f, 576f },        // magnified, whole pixels
        { 40.3f, 31.7f, 877.45f, 579.9f }, // fractional edges
        { 0f, 0f, 300f, 200f },          // shrunk
        { 10f, 10f, 512f, 512f },        // texel for pixel
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_pieces_tile_the_picture_and_map_texels_as_the_whole_picture_does(float x, float y, float w, float h)
    {
        const int width = 512, height = 512, inset = 23;
        var target = new Rect(x, y, w, h);
        Span<PictureSlices.Piece> rim = stackalloc PictureSlices.Piece[4];
        var middle = PictureSlices.Layout(target, width, height, inset, rim);
        Assert.True(middle.Width > 0 && middle.Height > 0);

        // the middle's edges on whole pixels, inside the flat texels
        foreach (var edge in new[] { middle.X, middle.Y, middle.XMax, middle.YMax }) Assert.Equal(MathF.Round(edge), edge, 3);
        // Dividing by the scale turns target pixels back into texels. For the first target sx is
        // 880 / 512 = 1.71875, so the inset falls at 40 + 39.53 = 79.53. Pixel 80 is texel 23.27
        // and passes; pixel 79 is texel 22.69 and would not, so edges have to be rounded inwards.
        float sx = w / width, sy = h / height;
        Assert.True((middle.X - x) / sx >= inset - 1e-3f && (middle.XMax - x) / sx <= width - inset + 1e-3f);
        Assert.True((middle.Y - y) / sy >= inset - 1e-3f && (middle.YMax - y) / sy <= height - inset + 1e-3f);

        var parts = new List<Rect> { middle };
        foreach (var piece in rim)
        {
            parts.Add(piece.Target);
            // the same texel lands on the same spot as when the whole picture is stretched over the target
            Assert.Equal(x + piece.Source.X * sx, piece.Target.X, 2);
            Assert.Equal(y + piece.Source.Y * sy, piece.Target.Y, 2);
            Assert.Equal(piece.Source.Width * sx, piece.Target.Width, 2);
            Assert.Equal(piece.Source.Height * sy, piece.Target.Height, 2);
        }
        // together they cover the target once: their areas add up and no two overlap
        Assert.Equal(w * h, parts.Sum(p => p.Width * p.Height), w * h * 1e-5);
        for (int i = 0; i < parts.Count; i++)
            for (int j = i + 1; j < parts.Count; j++)
            {
                // Negative when the two are apart and zero when they share an edge; a real overlap
                // needs both extents to be positive by more than rounding error.
                float overlapW = MathF.Min(parts[i].XMax, parts[j].XMax) - MathF.Max(parts[i].X, parts[j].X);
                float overlapH = MathF.Min(parts[i].YMax, parts[j].YMax) - MathF.Max(parts[i].Y, parts[j].Y);
                Assert.False(overlapW > 1e-3f && overlapH > 1e-3f, $"pieces {i} and {j} overlap");
            }
    }

    [Fact]
    public void A_picture_drawn_too_small_for_a_middle_is_drawn_whole()
    {
        Span<PictureSlices.Piece> rim = stackalloc PictureSlices.Piece[4];
        // An inset of 250 leaves 12 of 512 texels, which at this size is under half a pixel, from
        // about 15.27 to 15.73. No whole pixel edge lies in there, so the returned middle is the
        // default, empty rectangle.
        var middle = PictureSlices.Layout(new Rect(5.5f, 5.5f, 20f, 20f), 512, 512, 250, rim);
        Assert.Equal(default, middle);
    }
}
