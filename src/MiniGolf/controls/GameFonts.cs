using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The game's fonts as resources under "Fonts/": its main font "Golf", its title font "GolfTitle", the
/// screen headings' "GolfHeading" and the small captions' "GolfCaption", each with the "_smaller" and
/// "_bigger" variants that small and large screens get, and the engine's built-in fonts, so that scene
/// files can name them all.
/// </summary>
public static class GameFonts
{
    /// <summary>The name of the game's main font, without the folder.</summary>
    public const string MAIN = "Golf";
    public const string SMALLER = "_smaller";
    public const string BIGGER = "_bigger";

    /// <summary>The large font of titles (the main menu's name), with the same variants.</summary>
    public const string TITLE = "GolfTitle";

    public const int MAIN_SIZE = 24;
    public const int SMALLER_SIZE = 14;
    public const int BIGGER_SIZE = 48;

    /// <summary>
    /// The font of screen headings ("Paused", the score card's term), as big as the bigger main font on
    /// the reference screen and with its own variants, so headings grow with the screen like the rest.
    /// </summary>
    public const string HEADING = "GolfHeading";
    public const int HEADING_SIZE = 48;
    public const int HEADING_SMALLER_SIZE = 28;
    public const int HEADING_BIGGER_SIZE = 84;

    /// <summary>The font of small captions (secondary buttons, notes), with the same variants.</summary>
    public const string CAPTION = "GolfCaption";
    public const int CAPTION_SIZE = 15;
    public const int CAPTION_SMALLER_SIZE = 10;
    public const int CAPTION_BIGGER_SIZE = 28;

    public const int TITLE_SIZE = 72;
    public const int TITLE_SMALLER_SIZE = 40;
    public const int TITLE_BIGGER_SIZE = 144;

    /// <summary>Registers the fonts with the world's assets; a font already there stays.</summary>
    public static void register(World world)
    {
        var assets = world.Assets;
        // The main font uses the engine's bold typeface: it reads well on small buttons.
        var typeface = Font.Find(Font.ResourceFolder + "Bold")?.FilePath;
        add(assets, MAIN, MAIN_SIZE, typeface);
        add(assets, MAIN + SMALLER, SMALLER_SIZE, typeface);
        add(assets, MAIN + BIGGER, BIGGER_SIZE, typeface);
        add(assets, HEADING, HEADING_SIZE, typeface);
        add(assets, HEADING + SMALLER, HEADING_SMALLER_SIZE, typeface);
        add(assets, HEADING + BIGGER, HEADING_BIGGER_SIZE, typeface);
        add(assets, CAPTION, CAPTION_SIZE, typeface);
        add(assets, CAPTION + SMALLER, CAPTION_SMALLER_SIZE, typeface);
        add(assets, CAPTION + BIGGER, CAPTION_BIGGER_SIZE, typeface);
        add(assets, TITLE, TITLE_SIZE, typeface);
        add(assets, TITLE + SMALLER, TITLE_SMALLER_SIZE, typeface);
        add(assets, TITLE + BIGGER, TITLE_BIGGER_SIZE, typeface);
        foreach (var path in Font.BuiltInNames)
            if (!assets.TryGet<Font>(path, out _) && Font.Find(path) is { } builtIn) assets.Register(path, builtIn);
    }

    /// <summary>The main font of the world, registering the game's fonts first when needed.</summary>
    public static Font main(World world)
    {
        if (!world.Assets.TryGet<Font>(Font.ResourceFolder + MAIN, out var font))
        {
            register(world);
            font = world.Assets.Get<Font>(Font.ResourceFolder + MAIN);
        }
        return font;
    }

    private static void add(AssetRegistry assets, string name, int size, string? typeface)
    {
        var path = Font.ResourceFolder + name;
        if (!assets.TryGet<Font>(path, out _)) assets.Register(path, new Font(name, size, typeface));
    }
}
