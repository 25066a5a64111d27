using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The course's pictures, made in code: near-white patterns that the materials' colours tint, so one
/// picture serves every hole's colours. Turf has mowing stripes (two a tile) and fine blades, walls
/// have wooden planks with grain, the ground round the course is rough tufted grass, and the cup has
/// a white liner. Each is made once per process and shared by every world.
/// </summary>
internal static class CourseTextures
{
    public const int SIZE = 256;

    private static readonly Lazy<Texture> TurfPicture = new(() => make("TurfTexture", turf));
    private static readonly Lazy<Texture> WoodPicture = new(() => make("WoodTexture", wood));
    private static readonly Lazy<Texture> RoughPicture = new(() => make("RoughTexture", rough));

    private static readonly Lazy<Texture> ShadePicture = new(() =>
    {
        // white, fading out from the middle: a soft round patch when tinted dark
        const int n = 64;
        var t = new Texture("ShadeTexture", n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = smooth(1f, 0.35f, MathF.Sqrt(dx * dx + dy * dy));
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        return t;
    });

    /// <summary>A soft round patch (white, its alpha fading out to the rim) over the whole picture.</summary>
    public static Texture Shade => ShadePicture.Value;

    /// <summary>Tiles of the layout that one repeat of the turf covers.</summary>
    public const int TURF_TILES = 2;

    /// <summary>One repeat covers <see cref="TURF_TILES"/> tiles of the layout: a light and a dark stripe.</summary>
    public static Texture Turf => TurfPicture.Value;
    /// <summary>One repeat covers <see cref="WOOD_UNIT"/> units: four planks up, the grain along.</summary>
    public static Texture Wood => WoodPicture.Value;
    /// <summary>One repeat covers <see cref="ROUGH_UNIT"/> units.</summary>
    public static Texture Rough => RoughPicture.Value;

    public const float WOOD_UNIT = 1.6f;
    public const float ROUGH_UNIT = 7f;

    private static Texture make(string name, Func<float, float, float> shade)
    {
        var t = new Texture(name, SIZE, SIZE) { Tiled = true };
        var p = t.Pixels;
        for (int y = 0; y < SIZE; y++)
            for (int x = 0; x < SIZE; x++)
            {
                float v = Math.Clamp(shade((x + 0.5f) / SIZE, (y + 0.5f) / SIZE), 0f, 1f);
                int i = (y * SIZE + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = (byte)(v * 255 + 0.5f);
                p[i + 3] = 255;
            }
        return t;
    }

    private static float turf(float u, float v)
    {
        // a light and a dark stripe a tile wide, soft at their edges, like a mower's passes
        float stripe = 0.5f + 0.5f * MathF.Cos(u * 2f * MathF.PI);
        stripe = smooth(0.25f, 0.75f, stripe);
        float tone = 0.9f + 0.1f * stripe;
        // blades: short streaks, and the odd lighter tuft
        float blades = noise(u * 128f, v * 40f, 128, 40, 11) - 0.5f;
        float speck = hash((int)(u * SIZE), (int)(v * SIZE), 5) - 0.5f;
        float patches = noise(u * 10f, v * 10f, 10, 10, 3) - 0.5f;
        return tone + 0.07f * blades + 0.05f * speck + 0.05f * patches;
    }

    private static float wood(float u, float v)
    {
        // four planks up the picture, each a little lighter or darker, with a dark seam between
        float row = v * 4f;
        int plank = (int)row;
        float within = row - plank;
        float seam = smooth(0f, 0.06f, within) * smooth(1f, 0.94f, within);
        float plankTone = 0.86f + 0.12f * hash(plank, 1, 7);
        // grain: stretched noise along the plank, with the odd knot-like swirl
        float grain = noise(u * 3f + plank * 1.7f, row * 9f, 3, 36, 13);
        float fine = noise(u * 12f, row * 40f, 12, 160, 17);
        float rings = 0.5f + 0.5f * MathF.Sin(grain * 12f);
        return (plankTone - 0.08f * rings - 0.06f * fine) * (0.55f + 0.45f * seam);
    }

    private static float rough(float u, float v)
    {
        float clumps = noise(u * 8f, v * 8f, 8, 8, 21);
        float detail = noise(u * 32f, v * 32f, 32, 32, 23);
        float speck = hash((int)(u * SIZE), (int)(v * SIZE), 29);
        return 0.72f + 0.2f * clumps + 0.1f * detail + 0.08f * (speck - 0.5f);
    }

    private static float smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A repeatable number in [0, 1) for a lattice point.</summary>
    private static float hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>Smooth value noise over cells that repeat every <paramref name="px"/> by <paramref name="py"/>, so the picture's repeats meet without seams.</summary>
    private static float noise(float x, float y, int px, int py, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int xa = mod(x0, px), xb = mod(x0 + 1, px), ya = mod(y0, py), yb = mod(y0 + 1, py);
        float a = hash(xa, ya, seed), b = hash(xb, ya, seed);
        float c = hash(xa, yb, seed), d = hash(xb, yb, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static int mod(int a, int n) => ((a % n) + n) % n;
}
