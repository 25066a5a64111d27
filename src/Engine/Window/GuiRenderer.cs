using System.Numerics;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// Draws the GUI texture and text elements (back to front by position z) and what the immediate-mode GUI
/// recorded. Text is drawn from <see cref="TextLines"/>, which keeps each text's lines as UTF-8 with their
/// widths, so a text that stays the same costs no splitting, converting or measuring frame after frame.
/// The elements are gathered before the scene is drawn, so the scene can leave out what their opaque
/// middles will cover (<see cref="Covers"/>).
/// </summary>
internal sealed unsafe class GuiRenderer(GpuResources gpu)
{
    private readonly List<(float Z, int Order, Component Element)> _elements = [];
    private readonly List<GuiTexture> _textures = [];
    private readonly List<GuiText> _texts = [];
    private readonly TextLines _lines = new();
    private readonly List<Rect> _covers = [];

    /// <summary>
    /// The screen rectangles this frame's pictures will paint over with an opaque flat colour (see
    /// <see cref="Gather"/>): whatever the scene draws there is never seen.
    /// </summary>
    public IReadOnlyList<Rect> Covers => _covers;

    /// <summary>Finds this frame's GUI elements in drawing order, and what their opaque middles cover.</summary>
    public void Gather(World world)
    {
        _elements.Clear();
        _covers.Clear();
        int order = 0;
        world.FindObjectsOfType(_textures);
        world.FindObjectsOfType(_texts);
        foreach (var t in _textures)
        {
            _elements.Add((t.Transform.Position.Z, order++, t));
            if (t.Texture is { } tex && OpaqueMiddle(t.GetGuiRect(), tex, t.Color) is { } cover) _covers.Add(cover);
        }
        foreach (var t in _texts) _elements.Add((t.Transform.Position.Z, order++, t));
        _elements.Sort(static (a, b) => a.Z != b.Z ? a.Z.CompareTo(b.Z) : a.Order.CompareTo(b.Order));
    }

    /// <summary>Draws the elements <see cref="Gather"/> found.</summary>
    public void DrawElements()
    {
        foreach (var (_, _, e) in _elements)
        {
            if (e is GuiTexture gt)
            {
                if (gt.Texture is { } tex) DrawPicture(gt.GetGuiRect(), tex, gt.Color);
            }
            else if (e is GuiText text && text.Text.Length > 0)
            {
                var color = text.Color * (text.Material?.Color ?? Color.White);
                int size = text.EffectiveFontSize;
                if (text.MaxWidth > 0) size = Fit(text.Text, text.EffectiveFont, size, text.MaxWidth * Raylib.GetScreenWidth());
                var at = text.GetGuiAnchorPoint();
                if (text.Outline)
                {
                    // the rim: the text in a dark shade, a little off each way
                    float d = MathF.Max(1f, size / 14f);
                    var rim = new Color(0.03f, 0.06f, 0.03f, color.A * 0.85f);
                    for (int k = 0; k < 4; k++)
                        DrawText(text.Text, text.EffectiveFont, size, text.LineSpacing, at + new Vector2(k < 2 ? -d : d, k % 2 == 0 ? -d : d), text.Anchor, text.Alignment, rim);
                }
                DrawText(text.Text, text.EffectiveFont, size, text.LineSpacing, at, text.Anchor, text.Alignment, color);
            }
        }
    }

    public void DrawCommands(List<GuiDrawCommand> commands)
    {
        foreach (var c in commands)
        {
            if (c.Texture is { } tex) DrawPicture(c.Rect, tex, c.Color);
            else if (c.Text is { } words)
            {
                int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
                var at = new Vector2(c.Rect.X + c.Rect.Width * col / 2f, c.Rect.Y + c.Rect.Height * row / 2f);
                DrawText(words, c.Font ?? Font.Default, c.FontSize, 1f, at, c.Alignment, (TextAlignment)col, c.Color);
            }
        }
    }

    /// <summary>The flat middle <see cref="DrawPicture"/> will fill with an opaque colour, if there is one.</summary>
    private Rect? OpaqueMiddle(Rect rect, Texture texture, Color tint)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || OffScreen(rect.X, rect.Y, rect.Width, rect.Height)) return null;
        Span<PictureSlices.Piece> rim = stackalloc PictureSlices.Piece[4];
        return Sliced(rect, texture, tint.ToRaylib(), rim, out var middle, out var fill) && fill.A == 255 ? middle : null;
    }

    /// <summary>
    /// The picture stretched over <paramref name="rect"/> as its rim pieces and its flat middle, with the
    /// middle's colour tinted as a read of it would give; false when it has no flat middle at that size.
    /// </summary>
    private bool Sliced(Rect rect, Texture texture, Raylib_cs.Color tint, Span<PictureSlices.Piece> rim, out Rect middle, out Raylib_cs.Color fill)
    {
        middle = default;
        fill = default;
        if (!texture.Smooth || gpu.Middle(texture) is not { Found: true } flat) return false;
        middle = PictureSlices.Layout(rect, texture.Width, texture.Height, flat.Inset, rim);
        if (middle.Width <= 0) return false;
        fill = new Raylib_cs.Color(Tinted(flat.R, tint.R), Tinted(flat.G, tint.G), Tinted(flat.B, tint.B), Tinted(flat.A, tint.A));
        return true;
    }

    private void DrawPicture(Rect rect, Texture texture, Color tint)
    {
        if (rect.Width == 0 || rect.Height == 0 || OffScreen(rect.X, rect.Y, rect.Width, rect.Height)) return;
        var gpuTex = gpu.Texture(texture);
        var rlTint = tint.ToRaylib();
        Span<PictureSlices.Piece> rim = stackalloc PictureSlices.Piece[4];
        if (Sliced(rect, texture, rlTint, rim, out var middle, out var fill))
        {
            foreach (var piece in rim)
                if (piece.Target.Width > 0 && piece.Target.Height > 0)
                    Raylib.DrawTexturePro(gpuTex, piece.Source.ToRaylib(), piece.Target.ToRaylib(), Vector2.Zero, 0f, rlTint);
            if (fill.A > 0) Raylib.DrawRectangleRec(middle.ToRaylib(), fill);
            return;
        }
        Raylib.DrawTexturePro(gpuTex, new Rectangle(0, 0, texture.Width, texture.Height), rect.ToRaylib(), Vector2.Zero, 0f, rlTint);
    }

    /// <summary>
    /// Whether a box lies wholly outside the window: screens that slide in and out wait beside it, and
    /// their pictures and texts need not be drawn there.
    /// </summary>
    private static bool OffScreen(float x, float y, float width, float height)
    {
        float w = MathF.Abs(width), h = MathF.Abs(height);
        float left = MathF.Min(x, x + width), top = MathF.Min(y, y + height);
        return left >= Raylib.GetScreenWidth() || top >= Raylib.GetScreenHeight() || left + w <= 0 || top + h <= 0;
    }

    private static byte Tinted(byte texel, byte tint) => (byte)((texel * tint + 127) / 255);

    /// <summary>The size at which the text's widest line is at most <paramref name="maxWidth"/> pixels (never above <paramref name="size"/>).</summary>
    private int Fit(string text, Font font, int size, float maxWidth)
    {
        var f = gpu.Font(font);
        // measured through the same cache of lines as the drawing, so fitting allocates nothing either
        var block = _lines.Get(text);
        block.Widths(f, size, GpuResources.Spacing(f, size));
        float widest = block.BlockWidth;
        if (widest <= maxWidth || widest <= 0) return size;
        return Math.Max(6, (int)(size * maxWidth / widest));
    }

    /// <summary>A block of lines whose <paramref name="anchor"/> point sits at <paramref name="at"/> (GUI pixels).</summary>
    public void DrawText(string text, Font font, int size, float lineSpacing, Vector2 at, TextAnchor anchor, TextAlignment alignment, Color color)
    {
        var f = gpu.Font(font);
        float spacing = GpuResources.Spacing(f, size);
        var block = _lines.Get(text);
        var widths = block.Widths(f, size, spacing);
        float blockWidth = block.BlockWidth;
        int count = block.LineCount;
        float lineHeight = size * lineSpacing;
        float blockHeight = lineHeight * (count - 1) + size;
        int col = (int)anchor % 3, row = (int)anchor / 3;
        float x0 = at.X - blockWidth * col / 2f, y0 = at.Y - blockHeight * row / 2f;
        if (OffScreen(x0, y0, blockWidth, blockHeight)) return;
        float align = alignment switch { TextAlignment.Center => 0.5f, TextAlignment.Right => 1f, _ => 0f };
        var c = color.ToRaylib();
        fixed (byte* utf8 = block.Utf8)
            for (int i = 0; i < count; i++)
                Raylib.DrawTextEx(f, (sbyte*)utf8 + block.Start(i), new Vector2(MathF.Round(x0 + (blockWidth - widths[i]) * align), MathF.Round(y0 + i * lineHeight)), size, spacing, c);
    }
}
