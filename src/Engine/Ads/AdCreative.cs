namespace MiniGolf.Engine;

/// <summary>
/// What the house network shows in its ads: a title, a line of text, a picture and an accent colour.
/// The game gives its own (see <see cref="AdNetwork.Creative"/>); without one the ads are plain cards.
/// </summary>
public sealed record AdCreative(string Title, string Line, Texture? Picture = null)
{
    public Color Accent { get; init; } = new(0.2f, 0.6f, 0.95f);

    /// <summary>The line a banner has room for; the full line when not given.</summary>
    public string? BannerLine { get; init; }

    public static readonly AdCreative Plain = new("Sponsored", "An ad from the house network");
}
