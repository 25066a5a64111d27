using System.Text.Json;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// What the screen templates (Content/Templates) refer to by name, made in code: the game's fonts, the
/// button pictures and their pushed-in looks, the panels behind the screens and the sounds (the score
/// card's term sounds are the game's own effects); also lets scene files
/// write achievement records as objects. The game calls <see cref="register"/> for each world before it
/// loads a hole scene; calling it again changes nothing.
/// </summary>
public static class MenuAssets
{
    /// <summary>A wide button (Start, Resume, Next Hole) and its pushed-in look.</summary>
    public const string BUTTON = "MenuButton";
    public const string BUTTON_PRESSED = "MenuButtonPressed";

    /// <summary>A square button (the pause button) and its pushed-in look.</summary>
    public const string SMALL_BUTTON = "SmallButton";
    public const string SMALL_BUTTON_PRESSED = "SmallButtonPressed";

    /// <summary>The dark, see-through panel behind a screen.</summary>
    public const string PANEL = "MenuPanel";

    /// <summary>The phone layout's round fire button.</summary>
    public const string FIRE_BUTTON = "FireButton";

    /// <summary>A wide, low panel like <see cref="PANEL"/>, for a row across the screen (the main menu's statistics).</summary>
    public const string BAR = "MenuBar";

    /// <summary>A panel like <see cref="PANEL"/> about two and a half times as wide as high (the start screen's bar).</summary>
    public const string WIDE_PANEL = "MenuWidePanel";

    /// <summary>A panel like <see cref="PANEL"/> that hides what is behind it (the pop-up before an ad).</summary>
    public const string CARD = "MenuCard";

    /// <summary>A lighter strip behind a row or a total.</summary>
    public const string STRIP = "MenuStrip";

    // Opaque, in the shade the scene used to give through a nine-tenths fill: a panel hides the
    // scene behind it wholly, so the window need not draw the scene there.
    public static readonly Color PANEL_FILL = new(0.06f, 0.16f, 0.09f, 1f);
    public static readonly Color PANEL_BORDER = new(0.85f, 0.95f, 0.8f, 0.9f);
    public static readonly Color STRIP_FILL = new(1f, 1f, 1f, 0.14f);

    public static void register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameFonts.register(world);
        GameSounds.register(world);
        var assets = world.Assets;
        add(assets, BUTTON, () => ButtonPictures.picture(BUTTON, 240, 72));
        add(assets, BUTTON_PRESSED, () => ButtonPictures.pressedPicture(BUTTON_PRESSED, 240, 72));
        add(assets, SMALL_BUTTON, () => ButtonPictures.picture(SMALL_BUTTON, 72, 72));
        add(assets, SMALL_BUTTON_PRESSED, () => ButtonPictures.pressedPicture(SMALL_BUTTON_PRESSED, 72, 72));
        add(assets, FIRE_BUTTON, () => ButtonPictures.firePicture(FIRE_BUTTON, 128));
        add(assets, PANEL, () => Texture.RoundedPanel(PANEL, 512, 512, 56f, PANEL_FILL, PANEL_BORDER, 6f));
        add(assets, WIDE_PANEL, () => Texture.RoundedPanel(WIDE_PANEL, 1080, 420, 56f, PANEL_FILL, PANEL_BORDER, 6f));
        add(assets, BAR, () => Texture.RoundedPanel(BAR, 1280, 96, 32f, PANEL_FILL, PANEL_BORDER, 6f));
        add(assets, CARD, () => Texture.RoundedPanel(CARD, 512, 256, 48f, PANEL_FILL with { A = 1f }, PANEL_BORDER with { A = 1f }, 3f));
        add(assets, STRIP, () => Texture.RoundedPanel(STRIP, 128, 32, 10f, STRIP_FILL, STRIP_FILL));
        SceneValueConverters.Register(readAchivement);
    }

    /// <summary>The pictures as made, once per process: every world shares them (none of them is ever drawn on), so a world readies in a fraction of a millisecond.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<Texture>> s_made = new();

    private static void add(AssetRegistry assets, string name, Func<Texture> make)
    {
        if (!assets.TryGet<Texture>(name, out _)) assets.Register(name, s_made.GetOrAdd(name, _ => new Lazy<Texture>(make)).Value);
    }

    private static AchivementEx readAchivement(JsonElement json)
    {
        if (json.ValueKind != JsonValueKind.Object)
            throw new FormatException("an achievement is an object with courseIndex, minScore, maxScore and achivementID");
        var a = new AchivementEx();
        foreach (var p in json.EnumerateObject())
        {
            switch (p.Name)
            {
                case nameof(AchivementEx.courseIndex): a.courseIndex = wholeNumber(p); break;
                case nameof(AchivementEx.minScore): a.minScore = wholeNumber(p); break;
                case nameof(AchivementEx.maxScore): a.maxScore = wholeNumber(p); break;
                case nameof(AchivementEx.achivementID):
                    a.achivementID = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new FormatException("achivementID is a string");
                    break;
                default:
                    throw new FormatException($"unknown key \"{p.Name}\" (an achievement has courseIndex, minScore, maxScore and achivementID)");
            }
        }
        return a;
    }

    private static int wholeNumber(JsonProperty p) =>
        p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) ? i : throw new FormatException($"{p.Name} is a whole number");
}
