using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace MiniGolf.Engine;

/// <summary>
/// The settings store kept in a JSON file, one per profile (DATA/profiles/NAME/settings.json).
/// </summary>
/// <remarks>
/// <para>Each value keeps its kind, so an int reads back as an int and a float as the very same float
/// (floats are written in their shortest round-trip form; NaN and the infinities by name).</para>
/// <para>The game never calls <see cref="Save"/> itself, so a change is written by a background timer
/// at most <see cref="WriteDelay"/> after it was made, and at once on <see cref="Save"/> and
/// <see cref="Dispose"/>. A crash loses at most the changes of that last moment.</para>
/// <para>Every write goes to a temporary file in the same folder, is flushed to the disk and then
/// renamed over the old file, so the file on disk is always a whole store, old or new.</para>
/// <para>A file that can't be understood is moved aside to "settings.json.damaged-TIMESTAMP" (never
/// deleted), the store starts from defaults and one line in the log says so.</para>
/// <para>Reads and changes belong to one thread (the game's); only the writing runs on another.</para>
/// </remarks>
public sealed class FileSettingsStore : MemorySettingsStore, IDisposable
{
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(500);

    private const int FormatVersion = 1;
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is read by this game and by people, never put in a web page.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly ILog _log;
    private readonly string _what;
    private readonly object _writeGate = new();
    private readonly Timer? _timer;
    private readonly bool _writable = true;
    private Snapshot _pending;
    private long _version;
    private long _writtenVersion;
    private int _timerArmed;
    private bool _writeFailing;
    private bool _disposed;

    /// <summary>Opens (or starts) the store in <paramref name="path"/>.</summary>
    /// <param name="writeDelay">How long after a change it is written; zero writes on every change.</param>
    /// <param name="what">What the file holds, as the log's lines name it ("settings", "records").</param>
    public FileSettingsStore(string path, ILog log, TimeSpan? writeDelay = null, string what = "settings")
        : this(path, log, writeDelay, profile: null, what) { }

    private FileSettingsStore(string path, ILog log, TimeSpan? writeDelay, SettingsProfile? profile, string what = "settings")
    {
        _what = string.IsNullOrWhiteSpace(what) ? "settings" : what;
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        Path = System.IO.Path.GetFullPath(path);
        _log = log;
        Profile = profile;
        WriteDelay = writeDelay ?? DefaultWriteDelay;
        if (WriteDelay < TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(writeDelay));

        _writable = Load();
        _pending = new Snapshot(0, []);
        if (WriteDelay > TimeSpan.Zero) _timer = new Timer(static s => ((FileSettingsStore)s!).OnTimer(), this, Timeout.Infinite, Timeout.Infinite);
    }

    /// <summary>
    /// Takes a profile under <paramref name="dataPath"/> (the one named, or the first free one) and opens
    /// its store; the store holds the profile until it is disposed.
    /// </summary>
    /// <exception cref="ArgumentException">The profile name is not valid.</exception>
    /// <exception cref="SettingsProfileException">The profile can't be taken.</exception>
    public static FileSettingsStore Open(string dataPath, string? profileName, ILog log, TimeSpan? writeDelay = null)
    {
        var profile = SettingsProfile.Acquire(dataPath, profileName, log);
        try
        {
            return new FileSettingsStore(profile.SettingsPath, log, writeDelay, profile);
        }
        catch
        {
            profile.Dispose();
            throw;
        }
    }

    /// <summary>The settings file.</summary>
    public string Path { get; }

    /// <summary>The profile this store holds, when it was opened with <see cref="Open"/>.</summary>
    public SettingsProfile? Profile { get; }

    public TimeSpan WriteDelay { get; }

    /// <summary>Writes every change now. Never throws: a failed write is logged and tried again later.</summary>
    public override void Save() => WritePending();

    protected override void Changed()
    {
        if (_disposed) return;
        _pending = new Snapshot(++_version, [.. Values]);
        if (_timer is null) WritePending();
        else if (Interlocked.Exchange(ref _timerArmed, 1) == 0) _timer.Change(WriteDelay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Writes what is left and lets go of the profile.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _timer?.Dispose();
        WritePending();
        Profile?.Dispose();
    }

    private void OnTimer()
    {
        Volatile.Write(ref _timerArmed, 0);
        try { WritePending(); }
        catch (Exception)
        {
            // WritePending logs its own failures; nothing may escape a timer thread.
        }
    }

    private void WritePending()
    {
        lock (_writeGate)
        {
            var snapshot = Volatile.Read(ref _pending);
            if (snapshot.Version == _writtenVersion || !_writable) return;
            try
            {
                WriteAtomically(Serialize(snapshot.Values));
                _writtenVersion = snapshot.Version;
                if (_writeFailing) _log.Info($"{Capitalised(_what)} written to {Path} again.");
                _writeFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailing) _log.Error($"Can't write the {_what} file {Path}: {e.Message}. Will try again on the next change.");
                _writeFailing = true;
            }
        }
    }

    private void WriteAtomically(byte[] bytes)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var temp = Path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, Path, overwrite: true);
    }

    // ---- the file's form ----
    //
    // {
    //   "format": 1,
    //   "values": {
    //     "volume": { "kind": "float", "value": 0.8 },
    //     "holes_played": { "kind": "int", "value": 18 },
    //     "player_name": { "kind": "string", "value": "Ann" }
    //   }
    // }

    internal static byte[] Serialize(IEnumerable<KeyValuePair<string, SettingValue>> values)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, WriterOptions))
        {
            json.WriteStartObject();
            json.WriteNumber("format", FormatVersion);
            json.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(v => v.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                switch (value.Kind)
                {
                    case SettingKind.Int:
                        json.WriteString("kind", "int");
                        json.WriteNumber("value", value.Int);
                        break;
                    case SettingKind.Float:
                        json.WriteString("kind", "float");
                        json.WritePropertyName("value");
                        if (float.IsFinite(value.Float)) json.WriteRawValue(value.Float.ToString("R", CultureInfo.InvariantCulture));
                        else json.WriteStringValue(value.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        json.WriteString("kind", "string");
                        json.WriteString("value", value.String ?? "");
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the values of a settings file; throws <see cref="FormatException"/> saying what is wrong.</summary>
    internal static Dictionary<string, SettingValue> Deserialize(ReadOnlyMemory<byte> bytes)
    {
        var preamble = Encoding.UTF8.Preamble;
        if (bytes.Span.StartsWith(preamble)) bytes = bytes[preamble.Length..];
        if (bytes.IsEmpty) throw new FormatException("the file is empty");

        JsonDocument document;
        try { document = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException($"not readable JSON: {e.Message}", e); }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file does not hold a JSON object");
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                throw new FormatException("there is no \"values\" object");

            var result = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            foreach (var entry in values.EnumerateObject())
                result[entry.Name] = ReadValue(entry.Name, entry.Value);
            return result;
        }
    }

    private static SettingValue ReadValue(string key, JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("kind", out var kind) || kind.ValueKind != JsonValueKind.String
            || !entry.TryGetProperty("value", out var value))
            throw new FormatException($"'{key}' is not a {{\"kind\", \"value\"}} pair");

        switch (kind.GetString())
        {
            case "int":
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i)) return SettingValue.Of(i);
                throw new FormatException($"'{key}' should hold a whole number, not {value.GetRawText()}");
            case "float":
                if (ReadFloat(value) is { } f) return SettingValue.Of(f);
                throw new FormatException($"'{key}' should hold a number, not {value.GetRawText()}");
            case "string":
                if (value.ValueKind == JsonValueKind.String) return SettingValue.Of(value.GetString()!);
                throw new FormatException($"'{key}' should hold a string, not {value.GetRawText()}");
            default:
                throw new FormatException($"'{key}' has an unknown kind {kind.GetRawText()}");
        }
    }

    private static float? ReadFloat(JsonElement value)
    {
        const NumberStyles Style = NumberStyles.Float;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                // Parsed from the text as written, so the value is exactly the one that was saved.
                return float.TryParse(value.GetRawText(), Style, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : null;
            case JsonValueKind.String:
                return value.GetString() switch
                {
                    "NaN" => float.NaN,
                    "Infinity" => float.PositiveInfinity,
                    "-Infinity" => float.NegativeInfinity,
                    _ => null,
                };
            default:
                return null;
        }
    }

    // ---- loading ----

    /// <summary>Fills the store from the file; false when the file must be left untouched (so not written).</summary>
    private bool Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Can't read the {_what} file {Path} ({e.Message}); using defaults for this run and leaving the file as it is.");
            return false;
        }

        try
        {
            foreach (var (key, value) in Deserialize(bytes)) Values[key] = value;
            return true;
        }
        catch (FormatException e)
        {
            Values.Clear();
            return MoveAside(e.Message);
        }
    }

    private bool MoveAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var aside = $"{Path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{Path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(Path, aside);
            _log.Warning($"The {_what} file {Path} is damaged ({problem}); moved it to {aside} and started from defaults.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The {_what} file {Path} is damaged ({problem}) and can't be moved aside ({e.Message}); using defaults for this run and leaving the file as it is.");
            return false;
        }
    }

    private static string Capitalised(string word) => char.ToUpperInvariant(word[0]) + word[1..];

    private sealed record Snapshot(long Version, KeyValuePair<string, SettingValue>[] Values);
}
