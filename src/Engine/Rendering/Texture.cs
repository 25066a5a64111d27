using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// A picture on the CPU: RGBA bytes, row 0 at the top. Made in code (solid colours, gradient bars,
/// rounded panels); the window uploads it to the GPU the first time it is drawn and again after
/// <see cref="MarkChanged"/>. The headless backend never uploads anything.
/// </summary>
public sealed class Texture : Asset
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture '{name}' needs a positive size, not {width} x {height}.");
        if (pixels is not null && pixels.Length != width * height * 4)
            throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes of RGBA, not {pixels.Length}.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }
    /// <summary>Smooth (bilinear) or blocky (nearest) when stretched.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>
    /// A picture repeated over a surface (turf, wood): the window makes smaller copies of it for
    /// surfaces seen far off or at a slant, so its fine pattern does not shimmer there.
    /// </summary>
    public bool Tiled { get; set; }
    /// <summary>Counts changes, so the window knows when to upload again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = Offset(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Offset(x, y);
        Pixels[i] = c.RByte; Pixels[i + 1] = c.GByte; Pixels[i + 2] = c.BByte; Pixels[i + 3] = c.AByte;
    }

    /// <summary>One colour all over.</summary>
    public static Texture Solid(string name, Color color, int width = 4, int height = 4)
    {
        var t = new Texture(name, width, height);
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) t.SetPixel(x, y, color);
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> (a bar to stretch).</summary>
    public static Texture VerticalGradient(string name, Color top, Color bottom, int width = 8, int height = 64)
    {
        var t = new Texture(name, width, height);
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height == 1 ? 0 : (float)y / (height - 1));
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    /// <summary>A panel with rounded corners (see-through outside them) and a border of the given width.</summary>
    public static Texture RoundedPanel(string name, int width, int height, float radius, Color fill, Color border, float borderWidth = 0f)
    {
        var t = new Texture(name, width, height);
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) / 2f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // signed distance to the rounded rectangle's edge (negative inside)
                var p = new Vector2(x + 0.5f - width / 2f, y + 0.5f - height / 2f);
                var q = Vector2.Abs(p) - new Vector2(width / 2f - radius, height / 2f - radius);
                float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                var c = borderWidth > 0 && d > -borderWidth ? border : fill;
                t.SetPixel(x, y, c with { A = c.A * coverage });
            }
        return t;
    }

    private int Offset(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside texture '{Name}' ({Width} x {Height}).");
        return (y * Width + x) * 4;
    }

    public override string ToString() => $"{Name} ({Width} x {Height})";
}
