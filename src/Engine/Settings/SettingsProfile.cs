using System.Globalization;
using System.Text;

namespace MiniGolf.Engine;

/// <summary>
/// One settings profile held by this process: the folder DATA/profiles/NAME and an exclusive lock on
/// its "lock" file, kept until disposed. A second game running at the same time can't take the same
/// profile, so it takes the next free one ("default", then "2", "3" ...) instead of sharing.
/// </summary>
public sealed class SettingsProfile : IDisposable
{
    public const string DefaultName = "default";
    public const string LockFileName = "lock";
    public const string SettingsFileName = "settings.json";
    public const int MaxNameLength = 64;
    /// <summary>How many profiles are tried before giving up when none is asked for.</summary>
    public const int MaxAutomaticProfiles = 99;

    private static readonly string[] ReservedNames =
        ["con", "prn", "aux", "nul", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
         "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9"];

    private FileStream? _lock;

    private SettingsProfile(string name, string folder, FileStream lockStream)
    {
        Name = name;
        Folder = folder;
        _lock = lockStream;
    }

    public string Name { get; }

    /// <summary>DATA/profiles/NAME.</summary>
    public string Folder { get; }

    public string SettingsPath => Path.Combine(Folder, SettingsFileName);
    public bool IsHeld => _lock is not null;

    /// <summary>True for a name of ASCII letters, digits, '-' and '_' that is safe as a folder name everywhere.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name.Length <= MaxNameLength
        && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_')
        && !ReservedNames.Contains(name.ToLowerInvariant());

    /// <summary>Why a name is refused, in words for the player; null for a good name.</summary>
    public static string? NameProblem(string? name) =>
        IsValidName(name) ? null
            : $"A profile name is 1 to {MaxNameLength} letters, digits, '-' or '_' (and not a device name such as 'con'), not '{name}'.";

    /// <summary>The folder that holds every profile.</summary>
    public static string ProfilesFolder(string dataPath) => Path.Combine(dataPath, "profiles");

    /// <summary>
    /// Takes the profile <paramref name="requested"/>, or the first free one when it is null, and logs
    /// which one was taken.
    /// </summary>
    /// <exception cref="ArgumentException">The requested name is not a valid profile name.</exception>
    /// <exception cref="SettingsProfileException">The requested profile (or every automatic one) is held by another running game, or its folder can't be used.</exception>
    public static SettingsProfile Acquire(string dataPath, string? requested, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataPath);
        if (requested is not null)
        {
            if (NameProblem(requested) is { } problem) throw new ArgumentException(problem, nameof(requested));
            var held = TryTake(dataPath, requested, out var why)
                ?? throw new SettingsProfileException($"The settings profile '{requested}' can't be used: {why}");
            log.Info($"Using settings profile '{held.Name}' ({held.Folder}).");
            return held;
        }

        string lastReason = "";
        for (int i = 1; i <= MaxAutomaticProfiles; i++)
        {
            var name = i == 1 ? DefaultName : i.ToString(CultureInfo.InvariantCulture);
            var profile = TryTake(dataPath, name, out lastReason);
            if (profile is null) continue;
            log.Info(i == 1
                ? $"Using settings profile '{name}' ({profile.Folder})."
                : $"Settings profile '{DefaultName}' is in use by another running game; using profile '{name}' ({profile.Folder}).");
            return profile;
        }
        throw new SettingsProfileException($"No free settings profile under {ProfilesFolder(dataPath)} (tried {MaxAutomaticProfiles}; last: {lastReason})");
    }

    private static SettingsProfile? TryTake(string dataPath, string name, out string reason)
    {
        var folder = Path.GetFullPath(Path.Combine(ProfilesFolder(dataPath), name));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsProfileException($"Can't create the profile folder {folder}: {e.Message}", e);
        }

        FileStream stream;
        try
        {
            // FileShare.None: no other process (nor another open in this one) gets the file until we let go.
            stream = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SettingsProfileException($"Can't open the profile lock in {folder}: {e.Message}", e);
        }
        catch (IOException e)
        {
            reason = $"in use by another running game ({e.Message})";
            return null;
        }

        try
        {
            // Who holds it, for a person looking at the folder.
            var note = Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
            stream.SetLength(0);
            stream.Write(note);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is what matters; the note is a courtesy.
        }
        reason = "";
        return new SettingsProfile(name, folder, stream);
    }

    /// <summary>Lets go of the profile so another game may take it.</summary>
    public void Dispose()
    {
        var stream = Interlocked.Exchange(ref _lock, null);
        stream?.Dispose();
    }
}
