namespace MiniGolf.Engine;

/// <summary>The size of the running world's screen (the window, or the headless host's virtual screen) in pixels.</summary>
public static class Screen
{
    public static int Width => World.Current.Backend.ScreenWidth;
    public static int Height => World.Current.Backend.ScreenHeight;
}
