using System.Runtime.InteropServices;

namespace MiniGolf.Engine;

/// <summary>
/// A stretched GUI picture drawn as its rim and its middle. When every texel further than some inset
/// from the picture's edges has one colour (a panel's fill), the middle is drawn as a flat rectangle of
/// that colour, and only the rim is read and blended between texels. On Mesa's software renderer the
/// blended read is the dearest part of a big panel, and the middle is most of a panel. Each rim piece
/// maps texels to the screen exactly as the whole picture does, so the picture looks the same.
/// </summary>
internal static class PictureSlices
{
    /// <summary>The one-coloured middle of a picture: none, or the inset in texels and the colour (RGBA).</summary>
    public readonly record struct Middle(bool Found, int Inset, byte R, byte G, byte B, byte A)
    {
        public static Middle None => default;
    }

    /// <summary>A part of the picture: the texels it shows and where on the screen.</summary>
    public readonly record struct Piece(Rect Source, Rect Target);

    /// <summary>Below this many texels a side, a flat middle saves too little to be worth the extra pieces.</summary>
    private const int SmallestMiddle = 16;

    /// <summary>The picture's one-coloured middle, if it has one: the colour of the centre texel, and the least inset past which every texel has it.</summary>
    public static Middle FindMiddle(Texture texture)
    {
        int w = texture.Width, h = texture.Height;
        var texels = MemoryMarshal.Cast<byte, uint>(texture.Pixels);
        uint centre = texels[h / 2 * w + w / 2];
        // the furthest in from the edges that a texel of another colour lies
        int deepest = -1;
        for (int y = 0; y < h; y++)
        {
            int fromEdgeY = Math.Min(y, h - 1 - y);
            if (fromEdgeY <= deepest) continue; // nothing in this row can lie deeper
            var row = texels.Slice(y * w, w);
            int limit = Math.Min(fromEdgeY, (w - 1) / 2);
            // only texels more than `deepest` from the left and right edges can lie deeper
            for (int x = deepest + 1; x < w - 1 - deepest; x++)
            {
                if (row[x] == centre) continue;
                deepest = Math.Max(deepest, Math.Min(Math.Min(x, w - 1 - x), fromEdgeY));
                if (deepest >= limit) break;
            }
        }
        // a blended read at the middle's edge reaches one texel further out than the edge itself
        int inset = deepest + 2;
        if (w - 2 * inset < SmallestMiddle || h - 2 * inset < SmallestMiddle) return Middle.None;
        var c = BitConverter.GetBytes(centre);
        return new Middle(true, inset, c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// The four rim pieces of a <paramref name="width"/> × <paramref name="height"/> picture stretched
    /// over <paramref name="target"/>, and the flat middle between them (returned; empty when the
    /// picture is drawn too small to have one). The middle's edges lie on whole pixels, where no pixel's
    /// centre can be, so each pixel is drawn by exactly one piece; they are moved inwards, never out, so
    /// the middle stays within the picture's one-coloured texels.
    /// </summary>
    public static Rect Layout(Rect target, int width, int height, int inset, Span<Piece> rim)
    {
        if (rim.Length < 4) throw new ArgumentException("The rim takes four pieces.", nameof(rim));
        float sx = target.Width / width, sy = target.Height / height;
        float left = target.X, top = target.Y, right = target.XMax, bottom = target.YMax;
        float innerLeft = MathF.Ceiling(left + inset * sx), innerRight = MathF.Floor(right - inset * sx);
        float innerTop = MathF.Ceiling(top + inset * sy), innerBottom = MathF.Floor(bottom - inset * sy);
        if (!(innerRight > innerLeft && innerBottom > innerTop)) return default;
        // the texels under the middle's edges, so every piece maps texels to pixels as the whole picture does
        float u0 = (innerLeft - left) / sx, u1 = (innerRight - left) / sx;
        float v0 = (innerTop - top) / sy, v1 = (innerBottom - top) / sy;
        rim[0] = new Piece(new Rect(0, 0, width, v0), new Rect(left, top, target.Width, innerTop - top));
        rim[1] = new Piece(new Rect(0, v1, width, height - v1), new Rect(left, innerBottom, target.Width, bottom - innerBottom));
        rim[2] = new Piece(new Rect(0, v0, u0, v1 - v0), new Rect(left, innerTop, innerLeft - left, innerBottom - innerTop));
        rim[3] = new Piece(new Rect(u1, v0, width - u1, v1 - v0), new Rect(innerRight, innerTop, right - innerRight, innerBottom - innerTop));
        return new Rect(innerLeft, innerTop, innerRight - innerLeft, innerBottom - innerTop);
    }
}
