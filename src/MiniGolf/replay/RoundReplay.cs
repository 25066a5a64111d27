using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Plays a recorded round (<see cref="RoundRecorder"/>) through the same scenes: the world is set up as
/// the recording's was (platform, screen size, settings, single play from its first hole, ads off) and
/// its first scene starts from the recording's clock, physics time and random seed, with the recorded
/// frames as its input and frame times. The replay's settings are its own copy in memory, so watching a
/// round changes neither the player's settings nor records. A recording made by another build of the
/// game is not played: it would not roll the same.
/// </summary>
public static class RoundReplay
{
    /// <summary>Why the recording can't be replayed by this build; null when it can.</summary>
    public static string? problem(InputRecording recording)
    {
        recording.Notes.TryGetValue(RoundRecorder.NOTE_BUILD, out var build);
        if (build == GameBuild.fingerprint) return null;
        return $"This replay was recorded by another build of the game ({build ?? "unknown"}; this one is {GameBuild.fingerprint}): "
            + "it would not play the same, so it is not played.";
    }

    /// <summary>The command line of the replay: the player's own (data folder, frame rate ...) with the recording's start, screen and platform, ads off.</summary>
    public static CommandLine commandLine(InputRecording recording, CommandLine given) => given with
    {
        StartScene = recording.StartScene,
        WindowWidth = recording.ScreenWidth,
        WindowHeight = recording.ScreenHeight,
        Platform = recording.Platform,
        NoAds = true,
    };

    /// <summary>The world's options for a replay: the recording's settings in memory, the log to the console and the data folder's log file.</summary>
    public static WorldOptions worldOptions(InputRecording recording, CommandLine replayLine, IBackend? backend, ILog? console = null)
    {
        console ??= new ConsoleLog();
        var data = DataFolder.Prepare(replayLine.DataPath, console);
        var settings = new MemorySettingsStore();
        settings.Restore(recording.Settings);
        return new WorldOptions
        {
            Platform = recording.Platform,
            Backend = backend,
            Settings = settings,
            Log = new TeeLog(console, new FileLog(Path.Combine(data, GameSetup.LogFileName))),
            DataPath = data,
            CommandLine = replayLine,
        };
    }

    /// <summary>Marks the world as playing <paramref name="recording"/>; its first scene load starts the replay. Before <see cref="GameBootstrap.prepare"/>'s scene loads.</summary>
    public static void begin(World world, InputRecording recording)
    {
        world.MakeCurrent();
        RoundRecorder.attach(world);
        RoundRecorder.Current.m_replaying = recording;
        ReplayBanner.show(world);
        world.Log.Info($"Replaying a round of {recording.FrameCount} frames from scene {recording.StartScene}");
    }
}
