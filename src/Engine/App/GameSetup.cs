namespace MiniGolf.Engine;

/// <summary>
/// Turns the command line into the options of a real run: the data folder (--data, else the user's),
/// a log to the console and to DATA/MiniGolf.log, a settings profile held for the life of the world
/// (--profile, else the first free one) with its file store, and the platform. Disposing the world
/// writes the settings and lets go of the profile.
/// </summary>
public static class GameSetup
{
    public const string LogFileName = "MiniGolf.log";

    /// <param name="commandLine">The parsed command line.</param>
    /// <param name="backend">The window backend; null for the headless one.</param>
    /// <param name="console">Where the log's plain lines go besides the file; the console when null.</param>
    /// <param name="environment">Reads an environment variable (for finding the user's data folder).</param>
    /// <exception cref="SettingsProfileException">The profile asked for is held by another running game, or none is free.</exception>
    /// <exception cref="ArgumentException">The profile name is not valid.</exception>
    /// <exception cref="IOException">No data folder could be made, not even a temporary one.</exception>
    public static WorldOptions CreateOptions(
        CommandLine commandLine,
        IBackend? backend = null,
        ILog? console = null,
        Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(commandLine);
        console ??= new ConsoleLog();

        var dataPath = DataFolder.Prepare(commandLine.DataPath, console, environment);
        var log = new TeeLog(console, new FileLog(Path.Combine(dataPath, LogFileName)));
        log.Info($"Data folder: {dataPath}");
        var settings = FileSettingsStore.Open(dataPath, commandLine.Profile, log);

        return new WorldOptions
        {
            Platform = commandLine.Platform,
            Backend = backend,
            Settings = settings,
            Log = log,
            DataPath = dataPath,
            CommandLine = commandLine,
        };
    }
}
