using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// A picture on the screen placed by its object's transform: position x and y are fractions of the
/// screen from the bottom-left (the picture's centre), local scale x and y its size as fractions of
/// the screen, and <see cref="PixelInset"/> adds pixels to both. Position z orders the elements
/// (higher in front). Moving the object slides the picture.
/// </summary>
public sealed class GuiTexture : Component
{
    public Texture? Texture { get; set; }
    /// <summary>Tint and opacity; white draws the texture as it is.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Pixels added to the rectangle: x and y move it (right, up), width and height grow it.</summary>
    public Rect PixelInset { get; set; }
    /// <summary>
    /// Width over height that the picture keeps (0: it stretches with the screen): its rectangle is the
    /// largest of that shape inside the scaled one, centred, so a round button stays round in portrait.
    /// </summary>
    public float Aspect { get; set; }

    /// <summary>The picture's rectangle in screen pixels with the origin at the bottom-left (y up).</summary>
    public Rect GetScreenRect()
    {
        int w = World.Backend.ScreenWidth, h = World.Backend.ScreenHeight;
        var p = Transform.Position;
        var s = Transform.LossyScale;
        float width = s.X * w, height = s.Y * h;
        if (Aspect > 0 && width > 0 && height > 0)
        {
            if (width / height > Aspect) width = height * Aspect;
            else height = width / Aspect;
        }
        return new Rect(p.X * w - width / 2 + PixelInset.X, p.Y * h - height / 2 + PixelInset.Y, width + PixelInset.Width, height + PixelInset.Height);
    }

    /// <summary>The same rectangle in GUI pixels (origin top-left, y down), as it is drawn.</summary>
    public Rect GetGuiRect()
    {
        var r = GetScreenRect();
        return new Rect(r.X, World.Backend.ScreenHeight - r.Y - r.Height, r.Width, r.Height);
    }

    /// <summary>True when a screen point (pixels from the bottom-left, like the mouse position) is on the picture.</summary>
    public bool HitTest(Vector2 screenPoint) => IsActiveAndEnabled && GetScreenRect().Contains(screenPoint);
}
