namespace MiniGolf.Engine;

/// <summary>The running game as a program: its platform, data folder, options and quitting.</summary>
public static class App
{
    public static RuntimePlatform Platform => World.Current.Platform;
    public static bool IsPhone => Platform == RuntimePlatform.Phone;

    /// <summary>The folder that holds settings, logs and screenshots ("" when the world keeps nothing on disk).</summary>
    public static string DataPath => World.Current.Options.DataPath ?? "";

    public static CommandLine CommandLine => World.Current.Options.CommandLine;
    public static bool IsHeadless => World.Current.Backend.IsHeadless;

    public static void Quit() => World.Current.RequestQuit();

    /// <summary>Writes the last drawn picture to a PNG file; false when there is no screen to capture.</summary>
    public static bool CaptureScreenshot(string path) => World.Current.Backend.CaptureScreen(path);
}
