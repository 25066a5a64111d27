using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// What the game sets up before its scene files can load, and where they are. The scene list is the
/// main menu (scene 0, "golf_menu"), then the holes of the course in order, then the between-holes
/// scene <see cref="TRANSITION_SCENE"/> that the holes' <see cref="TransitionScript"/> names.
/// </summary>
public static class GameContent
{
    /// <summary>The name of the main menu's scene, always scene 0.</summary>
    public const string MAIN_MENU_SCENE = "golf_menu";

    /// <summary>The name of the scene played between two holes.</summary>
    public const string TRANSITION_SCENE = "transition";

    /// <summary>Holes in a full course.</summary>
    public const int FULL_COURSE = 18;

    /// <summary>The game's content folder, next to the executable.</summary>
    public static string folder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Makes the game's component types and layers, and the networking client's network view, nameable in scene files (once per process).</summary>
    public static void registerTypes()
    {
        Layers.register();
        ComponentTypes.RegisterAssembly(typeof(GameContent).Assembly);
        ComponentTypes.RegisterAssembly(typeof(Networking.NetworkView).Assembly);
    }

    /// <summary>Registers the fonts, the course pieces, the menu pictures, the sounds and the music with a world.</summary>
    public static void registerAssets(World world)
    {
        registerTypes();
        GameFonts.register(world);
        CourseAssets.register(world);
        MenuAssets.register(world);
    }

    /// <summary>
    /// Readies a world for the game's scenes: registers the assets and makes the course as long as the
    /// holes of <paramref name="scenes"/> (see <see cref="holesInCourse"/>), so the last hole listed
    /// ends the course.
    /// </summary>
    public static void setUp(World world, SceneList scenes)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(scenes);
        registerAssets(world);
        GameScript.HOLES_PER_COURSE = holesInCourse(scenes);
    }

    /// <summary>
    /// The holes of the course in a scene list: the scenes after the main menu up to the transition
    /// scene (or to the end of the list without one), at most a full course of 18.
    /// </summary>
    public static int holesInCourse(SceneList scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        int transition = scenes.IndexOf(TRANSITION_SCENE);
        int end = transition > 0 ? transition : scenes.Count;
        return Math.Clamp(end - 1, 1, FULL_COURSE);
    }

    /// <summary>The scene list of a content folder (the game's own by default); a broken list throws <see cref="SceneFileException"/>.</summary>
    public static SceneList loadSceneList(string? contentFolder = null)
    {
        registerTypes();
        return new SceneFileLoader(contentFolder ?? folder).LoadSceneList();
    }
}
