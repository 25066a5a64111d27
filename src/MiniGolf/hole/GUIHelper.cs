using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Screen rectangles from fractions of the screen, and the vertical bar of the shot's power.</summary>
public static class GUIHelper
{
    /// <summary>A rectangle in GUI pixels (origin top-left) from fractions of the screen's width and height.</summary>
    public static Rect screenRect(float left, float top, float width, float height)
    {
        float w = Screen.Width, h = Screen.Height;
        return new Rect(left * w, top * h, width * w, height * h);
    }

    /// <summary>
    /// A square of <paramref name="size"/> times the screen's shorter side whose bottom-right corner is
    /// <paramref name="margin"/> times that side in from the screen's bottom-right corner: round buttons
    /// stay round at any shape of screen.
    /// </summary>
    public static Rect bottomRightSquare(float size, float margin)
    {
        float w = Screen.Width, h = Screen.Height, side = MathF.Min(w, h);
        float s = size * side, m = margin * side;
        return new Rect(w - m - s, h - m - s, s, s);
    }

    /// <summary>
    /// A vertical bar filled from the bottom: <paramref name="t0"/> over the empty part on top,
    /// <paramref name="t1"/> over the filled share <paramref name="val"/> below it. Nothing without both textures.
    /// </summary>
    public static void drawHealthbar(Rect rect, Texture? t0, Texture? t1, float val)
    {
        if (t0 is null || t1 is null) return;
        float h = rect.Height;
        float empty = 1f - val;
        if (empty > 0f) Gui.DrawTexture(new Rect(rect.X, rect.Y, rect.Width, empty * h), t0);
        if (val > 0f) Gui.DrawTexture(new Rect(rect.X, rect.Y + empty * h, rect.Width, val * h), t1);
    }
}
