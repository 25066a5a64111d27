using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Text on the screen placed by its object's transform: position x and y are fractions of the screen
/// from the bottom-left, moved by <see cref="PixelOffset"/> pixels; <see cref="Anchor"/> says which
/// point of the text block sits there and <see cref="Alignment"/> how its lines line up. Position z
/// orders the elements (higher in front).
/// </summary>
public sealed class GuiText : Component
{
    private Font? _font;

    public string Text { get; set; } = "";
    /// <summary>The font; none uses the default font.</summary>
    public Font? Font
    {
        get => _font;
        set
        {
            _font = value;
            if (value is not null) Material = value.Material;
        }
    }
    /// <summary>Text colour and opacity (times the material's colour).</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>The material the text is drawn with; a font brings its own.</summary>
    public Material? Material { get; set; }
    public TextAnchor Anchor { get; set; } = TextAnchor.UpperLeft;
    public TextAlignment Alignment { get; set; } = TextAlignment.Left;
    /// <summary>Pixels right and up from the position.</summary>
    public Vector2 PixelOffset { get; set; }
    /// <summary>0 uses the font's own size.</summary>
    public int FontSize { get; set; }
    public float LineSpacing { get; set; } = 1f;
    /// <summary>
    /// The widest the text may be, as a fraction of the screen's width (0: no limit): a text wider than
    /// that at its size is drawn smaller, so a label always fits its button at any window size.
    /// </summary>
    public float MaxWidth { get; set; }
    /// <summary>A dark rim round each letter, for text that sits over the scene rather than on a panel.</summary>
    public bool Outline { get; set; }

    public Font EffectiveFont => _font ?? Font.Default;
    public int EffectiveFontSize => FontSize > 0 ? FontSize : EffectiveFont.Size;

    /// <summary>The point the anchor sits at, in GUI pixels (origin top-left, y down).</summary>
    public Vector2 GetGuiAnchorPoint()
    {
        int w = World.Backend.ScreenWidth, h = World.Backend.ScreenHeight;
        var p = Transform.Position;
        return new Vector2(p.X * w + PixelOffset.X, h - (p.Y * h + PixelOffset.Y));
    }
}
