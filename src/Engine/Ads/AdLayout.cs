namespace MiniGolf.Engine;

/// <summary>Where the ad layer's pieces go on a screen of a given size (GUI pixels, origin top-left).</summary>
internal static class AdLayout
{
    /// <summary>Real-time sums of frame deltas miss a round total by a hair; a wait that close is over.</summary>
    public const float TimeEpsilon = 1e-5f;

    /// <summary>Density of the screen against a 640-pixel-high phone, between 1 and 2.</summary>
    public static float Scale(int height) => Math.Clamp(height / 640f, 1f, 2f);

    public static Rect Banner(AdSize size, AdPosition position, int width, int height)
    {
        float s = Scale(height);
        float w, h;
        if (size == AdSize.SmartBanner)
        {
            w = width;
            h = height <= 400 ? 32 : height <= 720 ? 50 : 90;
        }
        else
        {
            w = MathF.Min(width, 320 * s);
            h = 50 * s;
        }
        float x = (width - w) / 2f;
        float y = position == AdPosition.Top ? 0 : height - h;
        return new Rect(x, y, w, h);
    }

    /// <summary>The card in the middle of the window.</summary>
    public static Rect Card(int width, int height)
    {
        float h = height * 0.82f;
        float w = MathF.Min(width * 0.86f, h * 1.35f);
        return new Rect((width - w) / 2f, (height - h) / 2f, w, h);
    }

    /// <summary>The close control in the card's top-right corner.</summary>
    public static Rect Close(int width, int height)
    {
        var card = Card(width, height);
        float size = MathF.Max(36f, height * 0.07f);
        float margin = size * 0.3f;
        return new Rect(card.XMax - size - margin, card.Y + margin, size, size);
    }

    public static Rect Progress(int width, int height)
    {
        var card = Card(width, height);
        float h = MathF.Max(10f, height * 0.022f);
        float margin = card.Width * 0.06f;
        return new Rect(card.X + margin, card.YMax - h - card.Height * 0.06f, card.Width - 2 * margin, h);
    }
}
