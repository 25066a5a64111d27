using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// What the house ads show, made in code from the game itself: a top-down preview of the first hole
/// in the course's own surface colours (fairway, walls, pond, hill, bumper, cup and flag, the ball on
/// the tee), and the course's name.
/// </summary>
public static class AdPictures
{
    public const string GAME_NAME = "MiniGolf";
    public const int PREVIEW_WIDTH = 480;
    public const int PREVIEW_HEIGHT = 160;

    /// <summary>The hole's ground from the south wall to the north wall (z) and between the side walls (x), in units.</summary>
    private const float Z_MIN = -4.4f, Z_MAX = 44.4f, X_MIN = -6.4f, X_MAX = 6.4f;

    public static string courseName() => GAME_NAME + " - Course " + Constants.getCourseIndex();

    public static AdCreative creative(World world) =>
        new(courseName(), "18 holes of mini-golf: tee off on hole 1 now", holePreview(world))
        {
            Accent = colour(world, "Flag", new Color(0.9f, 0.12f, 0.12f)),
            BannerLine = "Tee off on 18 holes",
        };

    /// <summary>Hole 1 seen from above, the tee on the left and the cup towards the right.</summary>
    public static Texture holePreview(World world)
    {
        var t = new Texture("ad hole preview", PREVIEW_WIDTH, PREVIEW_HEIGHT);
        var fringe = colour(world, "Fringe", new Color(0.16f, 0.5f, 0.2f));
        var turf = colour(world, "Turf", new Color(0.24f, 0.66f, 0.26f));
        var wall = colour(world, "Wall", new Color(0.78f, 0.5f, 0.28f));
        var water = colour(world, "Water", new Color(0.12f, 0.45f, 0.95f)) with { A = 1f };
        var hill = colour(world, "HillTurf", new Color(0.36f, 0.74f, 0.3f));
        var tee = colour(world, "Tee", new Color(0.55f, 0.85f, 0.5f));
        var bumper = colour(world, "Bumper", new Color(0.98f, 0.72f, 0.12f));
        var cup = colour(world, "Cup", new Color(0.06f, 0.08f, 0.06f));
        var flag = colour(world, "Flag", new Color(0.9f, 0.12f, 0.12f));

        fill(t, 0, 0, PREVIEW_WIDTH, PREVIEW_HEIGHT, fringe);
        box(t, 0f, 20f, 12.8f, 48.8f, wall);
        box(t, 0f, 20f, 12f, 48f, turf);
        box(t, -3.5f, 13f, 4f, 6f, water);
        box(t, 3.5f, 33f, 4f, 6f, hill);
        box(t, 0f, 0f, 1.4f, 1.4f, tee);
        // the bumper in the far corner, at 45 degrees
        for (float s = -1.6f; s <= 1.6f; s += 0.05f) disc(t, -4.6f + s * 0.7071f, 42.6f + s * 0.7071f, 0.3f, bumper);
        disc(t, 2.5f, 22f, 0.6f, cup);
        box(t, 2.5f, 22.6f, 0.15f, 1.2f, Color.White);
        box(t, 3.1f, 23f, 1.1f, 0.7f, flag);
        disc(t, 0f, 0f, 0.45f, Color.White);
        t.MarkChanged();
        return t;
    }

    private static Color colour(World world, string material, Color fallback) =>
        world.Assets.TryGet<Material>(material, out var m) ? m.Color : fallback;

    private static float scale => PREVIEW_WIDTH / (Z_MAX - Z_MIN);

    /// <summary>A course point (x across, z along) as picture pixels: z runs to the right, x upwards.</summary>
    private static (float px, float py) toPixels(float x, float z) =>
        ((z - Z_MIN) * scale, PREVIEW_HEIGHT / 2f - x * scale);

    private static void box(Texture t, float x, float z, float sizeX, float sizeZ, Color c)
    {
        var (x0, y0) = toPixels(x + sizeX / 2, z - sizeZ / 2);
        var (x1, y1) = toPixels(x - sizeX / 2, z + sizeZ / 2);
        fill(t, (int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(x1), (int)MathF.Round(y1), c);
    }

    private static void disc(Texture t, float x, float z, float radius, Color c)
    {
        var (cx, cy) = toPixels(x, z);
        float r = radius * scale;
        for (int py = (int)(cy - r) - 1; py <= (int)(cy + r) + 1; py++)
            for (int px = (int)(cx - r) - 1; px <= (int)(cx + r) + 1; px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r && inside(t, px, py)) t.SetPixel(px, py, c);
            }
    }

    private static void fill(Texture t, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(t.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(t.Width, x1); x++)
                t.SetPixel(x, y, c);
    }

    private static bool inside(Texture t, int x, int y) => x >= 0 && y >= 0 && x < t.Width && y < t.Height;
}
