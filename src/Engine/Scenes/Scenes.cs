/*
 * Forwards scene queries and loads to the current world's manager and keeps no state.
 */
namespace MiniGolf.Engine;

/// <summary>The running world's scenes (see <see cref="SceneManager"/>).</summary>
public static class Scenes
{
    /// <summary>
    /// Looked up again on each use, so it follows World.Current when that changes.
    /// </summary>
    private static SceneManager M => World.Current.Scenes;

    public static int CurrentIndex => M.CurrentIndex;
    public static string CurrentName => M.CurrentName;
    public static int Count => M.Count;
    public static void Load(int index) => M.Load(index);
    public static void Load(string name) => M.Load(name);
}
