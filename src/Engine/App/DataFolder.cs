namespace MiniGolf.Engine;

/// <summary>
/// Finds and makes the folder that holds the player's settings, log and screenshots:
/// $XDG_DATA_HOME/MiniGolf (else ~/.local/share/MiniGolf) on Linux, the roaming application data
/// folder elsewhere, or the folder given with --data.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "MiniGolf";

    /// <summary>The user's data folder for the game, not yet created.</summary>
    /// <param name="environment">Reads an environment variable; the process environment when null.</param>
    public static string DefaultPath(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux())
        {
            // Relative XDG paths are to be ignored, as the base directory rules say.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            var home = environment("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppFolderName);
    }

    /// <summary>
    /// Makes the data folder (the given one, or the user's) and gives its full path. If it can't be
    /// made, logs why and falls back to a folder under the system's temporary folder; throws
    /// <see cref="IOException"/> only if that fails too.
    /// </summary>
    public static string Prepare(string? requested, ILog log, Func<string, string?>? environment = null)
    {
        var wanted = string.IsNullOrWhiteSpace(requested) ? DefaultPath(environment) : requested;
        if (TryCreate(wanted, out var full, out var error)) return full;

        var fallback = FallbackPath();
        if (TryCreate(fallback, out var fallbackFull, out var fallbackError))
        {
            log.Error($"Can't create the data folder {wanted} ({error}); settings and the log go to {fallbackFull} for this run.");
            return fallbackFull;
        }
        throw new IOException($"Can't create the data folder {wanted} ({error}), nor the fallback {fallback} ({fallbackError}).");
    }

    /// <summary>Where the data goes for a run whose data folder can't be made: under the system's temporary folder.</summary>
    public static string FallbackPath() => Path.Combine(Path.GetTempPath(), AppFolderName + "-" + SafeUserName());

    private static bool TryCreate(string path, out string full, out string error)
    {
        full = path;
        try
        {
            full = Path.GetFullPath(path);
            Directory.CreateDirectory(full);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    private static string SafeUserName()
    {
        var name = Environment.UserName;
        var safe = new string([.. name.Where(char.IsAsciiLetterOrDigit)]);
        return safe.Length > 0 ? safe : "user";
    }
}
