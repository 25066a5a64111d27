using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The game's fonts as resources under "Fonts/": its main font "Golf" and its title font "GolfTitle",
/// each with the "_smaller" and "_bigger" variants that small and large screens get (the screen titles'
/// "Golf_bigger" and the captions' "Golf_smaller" have their own two), and the engine's built-in fonts, so that scene files can name them all.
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
    /// The bigger font is also the one screen titles name ("Golf_bigger"), so it has variants of its
    /// own: the screen fitter looks for the title's name plus the suffix, and without these a title
    /// would stay 48 pixels on a large screen while the text around it doubles.
    /// </summary>
    public const int TITLE_TEXT_SMALLER_SIZE = 28;
    public const int TITLE_TEXT_BIGGER_SIZE = 84;

    /// <summary>The smaller font (small captions) scales with the screen the same way.</summary>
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
        add(assets, MAIN + SMALLER + SMALLER, CAPTION_SMALLER_SIZE, typeface);
        add(assets, MAIN + SMALLER + BIGGER, CAPTION_BIGGER_SIZE, typeface);
        add(assets, MAIN + BIGGER + SMALLER, TITLE_TEXT_SMALLER_SIZE, typeface);
        add(assets, MAIN + BIGGER + BIGGER, TITLE_TEXT_BIGGER_SIZE, typeface);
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
