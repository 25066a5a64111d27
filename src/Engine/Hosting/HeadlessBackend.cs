namespace MiniGolf.Engine;

/// <summary>No window, no GPU, no audio device: input comes from a script and drawing is skipped.</summary>
public sealed class HeadlessBackend(int width = 960, int height = 640) : IBackend
{
    public ScriptedInput Input { get; } = new();
    public bool IsHeadless => true;
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public IInputSource InputSource => Input;
    public IAudioOutput Audio { get; } = new SilentAudioOutput();
    public bool CloseRequested => false;

    public void DrawFrame(World world, float interpolation)
    {
        world.RunGuiPass(GuiEventType.Layout);
        if (world.Input.AnyKeyDown || HasMouseEdge(world.Input)) world.RunGuiPass(GuiEventType.Input);
        world.RunGuiPass(GuiEventType.Repaint);
    }

    /// <summary>
    /// What a screen capture does without a window (tests and tools write their own picture at the
    /// path); none means there is no picture to capture and every capture fails.
    /// </summary>
    public Func<string, bool>? ScreenCapture { get; set; }

    public bool CaptureScreen(string path) => ScreenCapture?.Invoke(path) ?? false;

    public void Dispose() { }

    private static bool HasMouseEdge(InputState input)
    {
        for (int b = 0; b < 3; b++)
            if (input.GetMouseButtonDown(b) || input.GetMouseButtonUp(b)) return true;
        return false;
    }
}
