/*
 * Exercises FileSettingsStore against a real settings.json in a temporary folder. Most tests write
 * through one store, dispose it so the changes reach the disk, and read through a second store, so
 * the values come from the file and not from memory. Where the first store must stay open,
 * ReadFile parses the file directly instead. The log is kept in memory so that a quiet load can be
 * told from a damaged one. xUnit creates a new instance for each test case, so folder and log
 * start fresh every time.
 */
using System.Text;

namespace MiniGolf.Engine.Tests.Settings;

public sealed class FileSettingsStoreTests : IDisposable
{
    // Long enough that nothing reaches the disk unless the test asks for it.
    private static readonly TimeSpan NoTimer = TimeSpan.FromHours(1);

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    private string FilePath => _folder.Combine("settings.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Only null selects NoTimer; TimeSpan.Zero is passed on and makes the store write on every
    /// change.
    /// </summary>
    private FileSettingsStore OpenStore(TimeSpan? writeDelay = null) => new(FilePath, _log, writeDelay ?? NoTimer);

    [Fact]
    public void Reads_give_the_default_for_a_missing_key_or_a_key_of_another_kind_also_after_reloading()
    {
        // The block ends before the store is opened again, because with NoTimer it is Dispose that
        // writes the three values.
        using (var store = OpenStore())
        {
            store.SetInt("count", 3);
            store.SetFloat("volume", 0.5f);
            store.SetString("name", "Ann");
        }

        using var reloaded = OpenStore();
        Assert.Equal(9, reloaded.GetInt("missing", 9));
        Assert.Equal(1.5f, reloaded.GetFloat("missing", 1.5f));
        Assert.Equal("none", reloaded.GetString("missing", "none"));
        // an int stays an int: it is not read as a float or a string, and the reverse
        Assert.Equal(7f, reloaded.GetFloat("count", 7f));
        Assert.Equal("d", reloaded.GetString("count", "d"));
        Assert.Equal(7, reloaded.GetInt("volume", 7));
        Assert.Equal(7, reloaded.GetInt("name", 7));
        Assert.Equal(3, reloaded.GetInt("count"));
        Assert.Equal(0.5f, reloaded.GetFloat("volume"));
        Assert.Equal("Ann", reloaded.GetString("name"));
        // Asking for a key as another kind is an ordinary miss, not damage: it may not log a
        // warning or an error.
        Assert.DoesNotContain(_log.Entries, e => e.Level != LogLevel.Info);
    }

    /// <summary>
    /// Values that a careless text format would lose: 0.1 and 1/3 have no exact binary form, NaN
    /// and the infinities have no JSON number, and -0 can drop its sign. 16777217 is 2^24 + 1,
    /// which a float cannot hold, so the literal is already 16777216 when it is stored.
    /// </summary>
    public static TheoryData<float> AwkwardFloats =>
    [
        0.1f, 1f / 3f, float.MaxValue, float.MinValue, float.Epsilon, -0f, 1.17549435E-38f,
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, 16777217f, -123456.789f,
    ];

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void A_float_reads_back_bit_for_bit_from_the_file(float value)
    {
        using (var store = OpenStore()) store.SetFloat("f", value);

        using var reloaded = OpenStore();
        // Compares bits because 0f and -0f count as equal floats. The fallback 42 is not among the
        // cases, so a lost key cannot pass.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reloaded.GetFloat("f", 42f)));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void An_int_reads_back_from_the_file(int value)
    {
        using (var store = OpenStore()) store.SetInt("i", value);

        using var reloaded = OpenStore();
        // The fallback differs from every case; with 0 as fallback, a lost key would pass the 0
        // case.
        Assert.Equal(value, reloaded.GetInt("i", 42));
    }

    [Theory]
    [InlineData("")]
    [InlineData("say \"hi\" \\ 'there'")]
    [InlineData("line one\nline two\r\n\ttabbed")]
    [InlineData("Grüße, 日本語, emoji 😀⛳")]
    [InlineData("{\"kind\":\"int\",\"value\":1}")]
    [InlineData("nul\0inside and </script>")]
    public void A_string_reads_back_unchanged_from_the_file(string value)
    {
        using (var store = OpenStore())
        {
            store.SetString("s", value);
            // The same text also serves as a key, so escaping has to hold for property names as
            // well as values. The case that looks like a stored entry must remain plain text in
            // both places.
            store.SetString(value, "as a key");
        }

        using var reloaded = OpenStore();
        Assert.Equal(value, reloaded.GetString("s", "default"));
        Assert.Equal("as a key", reloaded.GetString(value, "default"));
    }

    /// <summary>
    /// Covers two kinds of deletion. "drop" is removed before anything was written, while DeleteAll
    /// works on values that were loaded from the file; the third store shows that the emptied state
    /// was saved too.
    /// </summary>
    [Fact]
    public void Deleted_keys_stay_deleted_after_reloading()
    {
        using (var store = OpenStore())
        {
            store.SetInt("keep", 1);
            store.SetInt("drop", 2);
            store.DeleteKey("drop");
        }
        using (var reloaded = OpenStore())
        {
            Assert.True(reloaded.HasKey("keep"));
            Assert.False(reloaded.HasKey("drop"));
            reloaded.DeleteAll();
        }
        using var cleared = OpenStore();
        Assert.False(cleared.HasKey("keep"));
    }

    /// <summary>
    /// Polls the file every 10 ms while the store is still open, for at most 10 seconds, so a slow
    /// machine does not fail the test. Until the file exists ReadFileInt gives null, which also
    /// differs from 7 and keeps the loop going.
    /// </summary>
    [Fact]
    public void A_change_reaches_the_disk_soon_without_save_or_dispose()
    {
        using var store = OpenStore(TimeSpan.FromMilliseconds(20));
        store.SetInt("hole", 7);

        // What a crash right now would leave behind: only what is in the file.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (ReadFileInt("hole") != 7 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Equal(7, ReadFileInt("hole"));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("dispose")]
    [InlineData("every change")]
    public void A_change_is_on_disk_at_once_after(string when)
    {
        // With a zero delay SetFloat itself must write, as nothing else happens before the file is
        // read; the other two cases depend on the explicit call.
        var store = OpenStore(when == "every change" ? TimeSpan.Zero : NoTimer);
        store.SetFloat("volume", 0.25f);
        if (when == "save") store.Save();
        if (when == "dispose") store.Dispose();

        Assert.Equal(0.25f, ReadFileFloat("volume"));
        Assert.False(File.Exists(FilePath + ".tmp"), "the temporary file is renamed over the store");
        // In the "dispose" case this is the second call, so Dispose has to allow being repeated.
        store.Dispose();
    }

    /// <summary>
    /// Each row is a label, shown when the first assertion fails, and the file's content. Some rows
    /// are broken JSON, others are valid JSON with a wrong shape or value: 4294967296 is 2^32,
    /// above int.MaxValue (2147483647), and 1e39 is above float.MaxValue (about 3.4e38).
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "garbage", "\u0001\u00ff not json at all \u0000" },
        { "empty", "" },
        { "truncated", "{\n  \"format\": 1,\n  \"values\": {\n    \"volume\": { \"kind\": \"float\", \"val" },
        { "a list instead of an object", "[1, 2, 3]" },
        { "no values", "{ \"format\": 1 }" },
        { "int holding a string", "{ \"values\": { \"good\": { \"kind\": \"int\", \"value\": 1 }, \"bad\": { \"kind\": \"int\", \"value\": \"one\" } } }" },
        { "int holding a fraction", "{ \"values\": { \"n\": { \"kind\": \"int\", \"value\": 1.5 } } }" },
        { "int out of range", "{ \"values\": { \"n\": { \"kind\": \"int\", \"value\": 4294967296 } } }" },
        { "float out of range", "{ \"values\": { \"f\": { \"kind\": \"float\", \"value\": 1e39 } } }" },
        { "float holding a word", "{ \"values\": { \"f\": { \"kind\": \"float\", \"value\": \"loud\" } } }" },
        { "string holding a number", "{ \"values\": { \"s\": { \"kind\": \"string\", \"value\": 5 } } }" },
        { "unknown kind", "{ \"values\": { \"s\": { \"kind\": \"bool\", \"value\": true } } }" },
        { "bare value", "{ \"values\": { \"s\": 5 } }" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_defaults_are_used_with_one_log_line(string what, string content)
    {
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(FilePath, bytes);

        using (var store = OpenStore())
        {
            // One row holds a valid "good" entry next to a bad one. It must be missing as well: a
            // single bad entry rejects the whole file, not just itself.
            Assert.False(store.HasKey("good"), what);
            Assert.Equal(11, store.GetInt("good", 11));
            var line = Assert.Single(_log.Entries);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("damaged", line.Line, StringComparison.Ordinal);

            // Gives the store something to save, so a new settings.json is written where the
            // damaged one was.
            store.SetInt("fresh", 1);
        }

        // the damaged file is kept, byte for byte, beside a new good store
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "settings.json.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), _log.Entries[0].Line, StringComparison.Ordinal);
        using var reloaded = OpenStore();
        Assert.Equal(1, reloaded.GetInt("fresh"));
        // Still the one warning from the first open: neither saving nor reloading the new file
        // added a line.
        Assert.Single(_log.Entries);
    }

    /// <summary>
    /// Opening a store is enough to move the bad file away, which frees the path for the next one.
    /// The two opens normally fall within one second, so a name made from the time alone would
    /// clash. The contents are sorted because directory listings come in no promised order.
    /// </summary>
    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_replace_the_first_one_kept_aside()
    {
        File.WriteAllText(FilePath, "first");
        OpenStore().Dispose();
        File.WriteAllText(FilePath, "second");
        OpenStore().Dispose();

        var kept = Directory.GetFiles(_folder.Path, "settings.json.damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    /// <summary>
    /// The encoder puts the bytes EF BB BF before the JSON. Unknown fields appear at the top level
    /// and inside an entry, and the log must stay empty, without even an Info line.
    /// </summary>
    [Fact]
    public void A_file_with_a_byte_order_mark_and_unknown_extra_fields_still_loads()
    {
        File.WriteAllText(FilePath,
            "{ \"format\": 1, \"written_by\": \"a text editor\", \"values\": { \"n\": { \"kind\": \"int\", \"value\": 4, \"note\": \"x\" } } }",
            new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        using var store = OpenStore();
        Assert.Equal(4, store.GetInt("n"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// A missing key and a value of another kind both give null, so neither can be mistaken for a
    /// stored 0.
    /// </summary>
    private int? ReadFileInt(string key) => ReadFile(key) is { Kind: SettingKind.Int } v ? v.Int : null;
    private float? ReadFileFloat(string key) => ReadFile(key) is { Kind: SettingKind.Float } v ? v.Float : null;

    /// <summary>
    /// Uses the store's own parser on the bytes now on disk. Only a file that does not exist yet
    /// counts as "no value"; any other read or parse error escapes and fails the test.
    /// </summary>
    private SettingValue? ReadFile(string key)
    {
        try
        {
            var values = FileSettingsStore.Deserialize(File.ReadAllBytes(FilePath));
            return values.TryGetValue(key, out var v) ? v : null;
        }
        catch (FileNotFoundException) { return null; }
    }
}
