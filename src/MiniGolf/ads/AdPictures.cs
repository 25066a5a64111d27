using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// What the house ads show, made in code: a made-up sponsor of the course, "Fairway Fizz" lemonade,
/// with a sunny picture of its bottle and a glass (so an ad never advertises the game it sits in).
/// </summary>
public static class AdPictures
{
    public const string SPONSOR = "Fairway Fizz";
    public const int PREVIEW_WIDTH = 480;
    public const int PREVIEW_HEIGHT = 160;

    private static readonly Color Sky = new(1f, 0.86f, 0.38f);
    private static readonly Color Glow = new(1f, 0.97f, 0.78f);
    private static readonly Color Glass = new(0.55f, 0.85f, 0.55f);
    private static readonly Color Drink = new(0.98f, 0.93f, 0.45f);
    private static readonly Color Label = new(0.16f, 0.5f, 0.24f);
    private static readonly Color Cap = new(0.85f, 0.15f, 0.12f);

    public static AdCreative creative(World world) =>
        new(SPONSOR, "Sparkling lemonade for the 19th hole", sponsorPicture())
        {
            Accent = Cap,
            BannerLine = "Lemonade of champions",
        };

    /// <summary>A sunny card: the bottle on the left, a glass with bubbles beside it, a lemon slice.</summary>
    public static Texture sponsorPicture()
    {
        var t = new Texture("ad sponsor", PREVIEW_WIDTH, PREVIEW_HEIGHT);
        for (int y = 0; y < PREVIEW_HEIGHT; y++)
            for (int x = 0; x < PREVIEW_WIDTH; x++)
            {
                // a sunburst from the middle
                float dx = x - PREVIEW_WIDTH * 0.5f, dy = y - PREVIEW_HEIGHT * 0.45f;
                float ray = 0.5f + 0.5f * MathF.Cos(MathF.Atan2(dy, dx) * 14f);
                float glow = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy) / 260f);
                t.SetPixel(x, y, Color.Lerp(Sky, Glow, glow * (0.55f + 0.45f * ray)));
            }
        // the bottle: body, shoulder, neck, cap and label
        rounded(t, 150, 40, 210, 150, 12, Glass);
        rounded(t, 165, 22, 195, 50, 6, Glass);
        rounded(t, 163, 12, 197, 24, 4, Cap);
        rounded(t, 150, 80, 210, 118, 0, Label);
        rounded(t, 156, 86, 204, 112, 4, Drink);
        // the glass and its bubbles
        rounded(t, 250, 70, 300, 150, 8, new Color(0.9f, 0.97f, 1f));
        rounded(t, 254, 84, 296, 146, 6, Drink);
        for (int i = 0; i < 9; i++) disc(t, 262 + (i * 37) % 30, 138 - i * 6, 2.2f + i % 3, Glow);
        // a lemon slice on the rim
        disc(t, 300, 74, 17, new Color(1f, 0.9f, 0.2f));
        disc(t, 300, 74, 13, new Color(1f, 0.97f, 0.6f));
        t.MarkChanged();
        return t;
    }

    private static void rounded(Texture t, int x0, int y0, int x1, int y1, float r, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x1); x++)
            {
                float qx = MathF.Max(0f, MathF.Max(x0 + r - x, x - (x1 - 1 - r)));
                float qy = MathF.Max(0f, MathF.Max(y0 + r - y, y - (y1 - 1 - r)));
                if (qx * qx + qy * qy <= r * r + 0.5f) t.SetPixel(x, y, c);
            }
    }

    private static void disc(Texture t, float cx, float cy, float r, Color c)
    {
        for (int y = (int)(cy - r) - 1; y <= (int)(cy + r) + 1; y++)
            for (int x = (int)(cx - r) - 1; x <= (int)(cx + r) + 1; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r && x >= 0 && y >= 0 && x < t.Width && y < t.Height) t.SetPixel(x, y, c);
            }
    }
}
