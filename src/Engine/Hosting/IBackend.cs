namespace MiniGolf.Engine;

/// <summary>
/// What the frame loop needs from the machine: input devices, a screen to draw on and capture.
/// The window backend draws through the GPU; the headless backend draws nothing and is the default
/// for tests and tools. Both run the GUI passes, so GUI logic behaves the same in each.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    IInputSource InputSource { get; }

    /// <summary>Where sound goes; a backend without a sound device plays silently.</summary>
    IAudioOutput Audio => SilentAudio;

    /// <summary>True once the player has asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws the frame (3D scene, GUI elements, GUI passes via <see cref="World.RunGuiPass"/>) and presents it.</summary>
    void DrawFrame(World world, float interpolation);

    /// <summary>Writes the last drawn picture to a PNG file; false when there is nothing to capture.</summary>
    bool CaptureScreen(string path);

    private static readonly IAudioOutput SilentAudio = new SilentAudioOutput();
}
