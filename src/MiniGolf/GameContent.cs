using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>What the game registers before its scene files can load, and where they are.</summary>
public static class GameContent
{
    /// <summary>The game's content folder, next to the executable.</summary>
    public static string folder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Makes the game's component types nameable in scene files (once per process).</summary>
    public static void registerTypes() => ComponentTypes.RegisterAssembly(typeof(GameContent).Assembly);

    /// <summary>Registers the fonts, the screens' pictures, the course pieces, the sounds and the music with a world.</summary>
    public static void registerAssets(World world)
    {
        GameFonts.register(world);
        MenuAssets.register(world);
        CourseAssets.register(world);
        GameSounds.register(world);
    }

    /// <summary>The scene list of a content folder (the game's own by default); a broken list throws <see cref="SceneFileException"/>.</summary>
    public static SceneList loadSceneList(string? contentFolder = null)
    {
        registerTypes();
        return new SceneFileLoader(contentFolder ?? folder).LoadSceneList();
    }
}
