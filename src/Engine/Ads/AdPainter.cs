/*
 * Paints the visible banners first and the full-window card last, so that the card's shade covers
 * them. Draw runs one GUI pass; the textures and text styles are made once with the instance and
 * reused. Outer rectangles come from the network and AdLayout, and what lies inside is mostly
 * sized as a fraction of their height, so it scales with the window. The styles are shared and
 * mutable, so font size and colour are set before the labels that use them.
 */
using System.Globalization;

namespace MiniGolf.Engine;

/// <summary>Draws the house network's banners and full-window cards through the immediate-mode GUI, with pictures made in code.</summary>
internal sealed class AdPainter
{
    private static readonly Color CardFill = new(0.08f, 0.11f, 0.1f, 1f);
    private static readonly Color CardBorder = new(0.92f, 0.96f, 0.9f, 1f);
    private static readonly Color TextColor = new(0.96f, 0.98f, 0.94f);
    private static readonly Color DimText = new(0.7f, 0.76f, 0.72f);

    private readonly Texture _shade = Texture.Solid("ad shade", new Color(0.01f, 0.02f, 0.015f, 0.94f));
    private readonly Texture _card = Texture.RoundedPanel("ad card", 256, 192, 20f, CardFill, CardBorder, 2f);
    private readonly Texture _banner = Texture.RoundedPanel("ad banner", 160, 25, 6f, CardFill, CardBorder, 1.5f);
    /// <summary>
    /// A corner radius of half the 64-pixel side makes this panel a circle.
    /// </summary>
    private readonly Texture _close = Texture.RoundedPanel("ad close", 64, 64, 32f, new Color(0.15f, 0.15f, 0.15f, 0.95f), Color.White, 3f);
    private readonly Texture _barBack = Texture.RoundedPanel("ad bar", 64, 8, 4f, new Color(1f, 1f, 1f, 0.22f), new Color(1f, 1f, 1f, 0.22f));
    /// <summary>
    /// Plain white, so the colour of the bar comes from Gui.Color when it is drawn.
    /// </summary>
    private readonly Texture _barFill = Texture.RoundedPanel("ad bar fill", 64, 8, 4f, Color.White, Color.White);
    private readonly Texture _tag = Texture.RoundedPanel("ad tag", 48, 20, 6f, new Color(0.98f, 0.8f, 0.2f), new Color(0.98f, 0.8f, 0.2f));
    private readonly GuiStyle _title = Style("Bold", TextAnchor.MiddleCenter);
    private readonly GuiStyle _line = Style("Sans", TextAnchor.MiddleCenter);
    private readonly GuiStyle _small = Style("Sans", TextAnchor.MiddleCenter);
    private readonly GuiStyle _left = Style("Bold", TextAnchor.MiddleLeft);
    private readonly GuiStyle _leftSmall = Style("Sans", TextAnchor.MiddleLeft);

    public void Draw(AdNetwork network, IReadOnlyList<BannerView> banners, AdCard? card, int width, int height)
    {
        var creative = network.Creative;
        foreach (var banner in banners)
            if (banner.IsVisible) DrawBanner(network.BannerRect(banner), creative, AdTestIds.IsTestUnit(banner.AdUnitId));
        if (card is not null) DrawCard(network, card, creative, width, height);
    }

    private void DrawBanner(Rect r, AdCreative creative, bool test)
    {
        Gui.DrawTexture(r, _banner);
        float pad = MathF.Max(2f, r.Height * 0.1f);
        float x = r.X + pad * 2;
        if (creative.Picture is { } picture)
        {
            float h = r.Height - 2 * pad;
            // The width follows the picture's shape, up to 30% of the banner. In a 320 x 50 banner
            // at x 0, pad is 5 and h is 40: a 2:1 picture gets 80, below the cap of 96, and the
            // text then starts at 100 and is 210 wide.
            float w = MathF.Min(h * picture.Width / picture.Height, r.Width * 0.3f);
            Gui.DrawTexture(new Rect(x, r.Y + pad, w, h), picture);
            x += w + pad * 2;
        }
        float textWidth = r.XMax - x - pad * 2;
        _left.FontSize = Size(r.Height * 0.34f);
        _left.Normal.TextColor = TextColor;
        Gui.Label(new Rect(x, r.Y + pad * 0.5f, textWidth, r.Height * 0.5f), creative.Title, _left);
        _leftSmall.FontSize = Size(r.Height * 0.24f);
        _leftSmall.Normal.TextColor = DimText;
        // A test unit's second line is replaced by the mark; otherwise a creative without a banner
        // line falls back to its card line.
        Gui.Label(new Rect(x, r.Y + r.Height * 0.5f, textWidth, r.Height * 0.42f), test ? "Test ad" : creative.BannerLine ?? creative.Line, _leftSmall);
    }

    private void DrawCard(AdNetwork network, AdCard card, AdCreative creative, int width, int height)
    {
        Gui.DrawTexture(new Rect(0, 0, width, height), _shade);
        var c = AdLayout.Card(width, height);
        Gui.DrawTexture(c, _card);
        float m = c.Height * 0.05f;

        // the picture, kept in shape, in the upper part of the card
        var area = new Rect(c.X + m, c.Y + m * 1.6f, c.Width - 2 * m, c.Height * 0.54f);
        if (creative.Picture is { } picture)
        {
            // The smaller ratio fits both ways, and small pictures are enlarged too. A 200 x 200
            // picture in a 400 x 200 area gets scale 1 and a left margin of 100.
            float scale = MathF.Min(area.Width / picture.Width, area.Height / picture.Height);
            float w = picture.Width * scale, h = picture.Height * scale;
            Gui.DrawTexture(new Rect(area.X + (area.Width - w) / 2, area.Y + (area.Height - h) / 2, w, h), picture);
        }

        _title.FontSize = Size(c.Height * 0.075f);
        _title.Normal.TextColor = TextColor;
        Gui.Label(new Rect(c.X, area.YMax + m * 0.4f, c.Width, c.Height * 0.1f), creative.Title, _title);
        _line.FontSize = Size(c.Height * 0.045f);
        _line.Normal.TextColor = DimText;
        Gui.Label(new Rect(c.X, area.YMax + m * 0.4f + c.Height * 0.1f, c.Width, c.Height * 0.07f), creative.Line, _line);

        // "Ad" (or "Test ad") in the top-left corner
        var tag = new Rect(c.X + m * 0.6f, c.Y + m * 0.5f, c.Height * (network.IsTestCard ? 0.16f : 0.07f), c.Height * 0.05f);
        // The tint stays set until changed, so it goes back to white before the label is drawn.
        Gui.Color = creative.Accent;
        Gui.DrawTexture(tag, _tag);
        Gui.Color = Color.White;
        _small.FontSize = Size(tag.Height * 0.7f);
        _small.Normal.TextColor = Color.Black;
        Gui.Label(tag, network.IsTestCard ? "Test ad" : "Ad", _small);

        _small.Normal.TextColor = DimText;
        _small.FontSize = Size(c.Height * 0.04f);
        var footer = new Rect(c.X, c.YMax - c.Height * 0.16f, c.Width, c.Height * 0.07f);
        // A card with a length shows a progress bar and countdown; one without counts down to its
        // close control, then leaves the footer empty.
        if (card.Length > 0f)
        {
            var bar = AdLayout.Progress(width, height);
            Gui.DrawTexture(bar, _barBack);
            Gui.Color = creative.Accent;
            // Never narrower than the bar is high, which leaves room for the rounded ends: a 200 x
            // 8 bar at 1% is filled 8 wide, not 2.
            Gui.DrawTexture(bar with { Width = MathF.Max(bar.Height, bar.Width * card.Progress) }, _barFill);
            Gui.Color = Color.White;
            // Rounded up, so 2.7 s left reads 3 and 0 appears only at the end; the clamp keeps an
            // overrun from going negative.
            int left = (int)MathF.Ceiling(MathF.Max(0f, card.Length - card.Elapsed));
            string words = card.Format == AdFormat.Rewarded
                ? string.Create(CultureInfo.InvariantCulture, $"Reward of {network.RewardAmount} {network.RewardType} in {left} s - closing now gives no reward")
                : string.Create(CultureInfo.InvariantCulture, $"Video ends in {left} s");
            Gui.Label(footer, words, _small);
        }
        else if (!card.CloseVisible)
        {
            int left = (int)MathF.Ceiling(card.CloseAfter - card.Elapsed);
            Gui.Label(footer, string.Create(CultureInfo.InvariantCulture, $"You can close this ad in {left} s"), _small);
        }

        // Tested apart from the footer, so a running video can have the control as well. It reuses
        // the title style, whose own label is already drawn.
        if (card.CloseVisible)
        {
            var close = AdLayout.Close(width, height);
            Gui.DrawTexture(close, _close);
            _title.FontSize = Size(close.Height * 0.5f);
            _title.Normal.TextColor = Color.White;
            Gui.Label(close, "X", _title);
        }
    }

    /// <summary>
    /// Keeps text at 8 or more: a banner 20 high asks for 4.8 for its second line and gets 8.
    /// </summary>
    private static int Size(float pixels) => Math.Max(8, (int)MathF.Round(pixels));

    /// <summary>
    /// Each call makes a new style, so resizing one field's text leaves the others alone. A font
    /// that is not found is replaced by the default.
    /// </summary>
    private static GuiStyle Style(string font, TextAnchor alignment) => new("ad text")
    {
        Font = Font.Find(Font.ResourceFolder + font) ?? Font.Default,
        Alignment = alignment,
    };
}
