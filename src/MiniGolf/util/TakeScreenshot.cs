using System.Globalization;
using System.Text;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The Space key captures the screen to "Screenshots" in the game's data folder, as the scene's name
/// followed by <see cref="screenNom"/> (counting up from 0) and ".png".
/// </summary>
public class TakeScreenshot : Component
{
    /// <summary>The number of the next screenshot file.</summary>
    public int screenNom = 0;

    public const string SCREENSHOT_FOLDER = "Screenshots";

    /// <summary>
    /// A capture's path is the screenshot data path with its last six characters (this segment) cut
    /// off, followed by the file name: the screenshot folder with its closing separator.
    /// </summary>
    private const string DATA_SEGMENT = "frames";

    protected override void OnFrame()
    {
        if (!Input.GetKeyDown(Key.Space)) return;
        if (string.IsNullOrEmpty(App.DataPath))
        {
            Log.Warning("No screenshot: the game keeps no data folder");
            return;
        }
        var path = capturePath(dataPath(), Scenes.CurrentName, screenNom);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"No screenshot: the folder for {path} cannot be made ({e.Message})");
            return;
        }
        if (!App.CaptureScreenshot(path)) Log.Warning("The screen could not be captured to " + path);
        Log.Info("captureScreenshot:" + path);
        screenNom += 1;
    }

    /// <summary>The data path screenshots are written under: the screenshot folder followed by a six-character segment.</summary>
    internal static string dataPath() => Path.Combine(App.DataPath, SCREENSHOT_FOLDER, DATA_SEGMENT);

    internal static string capturePath(string dataPath, string sceneName, int nom) =>
        dataPath[..^6] + safeFileName(sceneName) + nom.ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>A scene name made fit for a file name: letters, digits, '-' and '_' stay, everything else becomes '_'.</summary>
    internal static string safeFileName(string name)
    {
        var safe = new StringBuilder(name.Length);
        foreach (var c in name) safe.Append(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_');
        return safe.Length > 0 ? safe.ToString() : "Scene";
    }
}
