using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Pictures of holes for the course check: each hole is loaded in the game's window, and one picture is
/// written at its start screen (NAME-start.png) and one while the ball is aimed along the check's first
/// stroke (NAME-aim.png). The hole is started through the same hubs as in the check.
/// </summary>
public static class CoursePictures
{
    /// <summary>Frames shown of the start screen before its picture.</summary>
    private const int START_FRAMES = 10;

    /// <summary>Frames of aiming before its picture (the aim trail is on).</summary>
    private const int AIM_FRAMES = 10;

    /// <summary>
    /// Writes the pictures, reading the layouts from <paramref name="layoutFolder"/> (the game's own by
    /// default); the number written. Throws <see cref="WindowUnavailableException"/> when there is no display.
    /// </summary>
    public static int take(SceneList scenes, IReadOnlyList<HoleCheck> holes, string dir, CommandLine options, TextWriter output, string? layoutFolder = null)
    {
        Directory.CreateDirectory(dir);
        int written = 0;
        var window = options with { Frames = null, ScreenshotPath = null, StartScene = null };
        using var host = new WindowHost(window, scenes, log: new MemoryLog(),
            worldOptions: _ => new WorldOptions { Platform = options.Platform, Settings = new MemorySettingsStore(), Log = new MemoryLog(), CommandLine = window });
        GameBootstrap.prepare(host.World);
        if (layoutFolder is not null) HoleLayout.LayoutFolder = layoutFolder;
        // the holes are played alone, in the offline room of one, so the start screen offers its button
        GameBootstrap.enterOfflineRoom();
        host.Backend.ScreenCaptured += (path, ok) =>
        {
            if (ok) written++;
            else output.WriteLine("  picture not written: " + path);
        };
        void Frame() => host.World.RunFrame(HoleRun.FRAME);

        foreach (var hole in holes)
        {
            if (host.Backend.CloseRequested) break;
            try
            {
                using var run = HoleRun.InWorld(host.World, hole.Index, Frame);
                for (int i = 0; i < START_FRAMES; i++) run.Step();
                host.Backend.CaptureScreen(Path.Combine(dir, $"{hole.Name}-start.png"));
                run.Step();
                if (!run.Start()) continue;
                if (hole.Shots.Count > 0) run.Aim(hole.Shots[0].Heading);
                for (int i = 0; i < AIM_FRAMES; i++) run.Step();
                host.Backend.CaptureScreen(Path.Combine(dir, $"{hole.Name}-aim.png"));
                run.Step();
            }
            catch (Exception e) when (e is SceneFileException or HoleLayoutException)
            {
                output.WriteLine($"  hole {hole.Index} ({hole.Name}): no pictures, it failed to load: {e.Message}");
            }
        }
        return written;
    }
}
