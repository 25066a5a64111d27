/*
 * Checks that settings profiles keep games that share a data folder apart. Acquire, or Open on a
 * store, takes hold of a profile and Dispose lets it go, so the tests overlap these lifetimes on
 * purpose to make a name busy. A null name asks for the first free profile in the order default,
 * 2, 3, while a given name is either taken or refused. The long write delay leaves disk writes to
 * Save and Dispose.
 */
namespace MiniGolf.Engine.Tests.Settings;

public sealed class SettingsProfileTests : IDisposable
{
    private static readonly TimeSpan NoTimer = TimeSpan.FromHours(1);

    private readonly TempFolder _data = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void A_second_store_on_the_same_data_folder_takes_profile_2_and_keeps_its_own_values()
    {
        // Both stores must be open at once: the second gets profile 2 only because the first still
        // holds the default one.
        using (var first = FileSettingsStore.Open(_data.Path, null, _log, NoTimer))
        using (var second = FileSettingsStore.Open(_data.Path, null, _log, NoTimer))
        {
            Assert.Equal("default", first.Profile!.Name);
            Assert.Equal("2", second.Profile!.Name);
            Assert.Equal(_data.Combine("profiles", "2", "settings.json"), second.Path);
            Assert.Contains(_log.Lines, l => l.Contains("'2'", StringComparison.Ordinal) && l.Contains("in use", StringComparison.Ordinal));

            first.SetInt("best", 1);
            second.SetInt("best", 2);
            second.SetString("only_second", "yes");
            first.Save();
            second.Save();
            Assert.Equal(1, first.GetInt("best"));
            // Checked after both have saved, so a shared file or shared values would show here.
            Assert.False(first.HasKey("only_second"));
        }

        // Both let go on dispose: each profile opens again, with its own values.
        using var again = FileSettingsStore.Open(_data.Path, null, _log, NoTimer);
        // Names the profile this time, and must find the value 2 that the second store saved.
        using var secondAgain = FileSettingsStore.Open(_data.Path, "2", _log, NoTimer);
        Assert.Equal("default", again.Profile!.Name);
        Assert.Equal(1, again.GetInt("best"));
        Assert.False(again.HasKey("only_second"));
        Assert.Equal(2, secondAgain.GetInt("best"));
    }

    /// <summary>
    /// A named profile has no fallback: where a null name would move on to the next free one, this
    /// throws.
    /// </summary>
    [Fact]
    public void A_profile_asked_for_by_name_while_another_game_holds_it_is_refused()
    {
        using var holder = SettingsProfile.Acquire(_data.Path, "sam", _log);

        var e = Assert.Throws<SettingsProfileException>(() => SettingsProfile.Acquire(_data.Path, "sam", _log));
        Assert.Contains("sam", e.Message, StringComparison.Ordinal);

        // Releases the name early; the using declaration disposes the holder again at the end, so
        // a second Dispose must do no harm.
        holder.Dispose();
        using var after = SettingsProfile.Acquire(_data.Path, "sam", _log);
        Assert.True(after.IsHeld);
    }

    /// <summary>
    /// With default, 2 and 3 taken, b gives 2 back, and d must get 2 rather than 4: the search
    /// starts from the front each time. b.Name is read after its Dispose, so the name has to
    /// outlive the hold.
    /// </summary>
    [Fact]
    public void Automatic_profiles_skip_every_held_one()
    {
        using var a = SettingsProfile.Acquire(_data.Path, null, _log);
        using var b = SettingsProfile.Acquire(_data.Path, null, _log);
        using var c = SettingsProfile.Acquire(_data.Path, null, _log);
        b.Dispose();
        using var d = SettingsProfile.Acquire(_data.Path, null, _log);

        Assert.Equal(["default", "2", "3", "2"], new[] { a.Name, b.Name, c.Name, d.Name });
    }

    /// <summary>
    /// The cases cover path separators, dots, spaces, a control character, letters outside ASCII
    /// and Windows device names in either case. The long run of "a" uses only allowed characters,
    /// so its length alone must refuse it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/abs")]
    [InlineData("has space")]
    [InlineData("dot.name")]
    [InlineData("Grüße")]
    [InlineData("con")]
    [InlineData("NUL")]
    [InlineData("x\0y")]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa")]
    public void A_profile_name_that_could_leave_its_folder_or_break_on_some_system_is_refused(string name)
    {
        Assert.False(SettingsProfile.IsValidName(name));
        Assert.Throws<ArgumentException>(() => SettingsProfile.Acquire(_data.Path, name, _log));
        // The name is checked before anything is created: even the "profiles" folder must not
        // appear.
        Assert.Empty(Directory.GetFileSystemEntries(_data.Path));
    }

    [Theory]
    [InlineData("default")]
    [InlineData("2")]
    [InlineData("Player_One-2")]
    public void A_profile_name_of_letters_digits_dashes_and_underscores_is_taken(string name)
    {
        using var profile = SettingsProfile.Acquire(_data.Path, name, _log);
        Assert.Equal(_data.Combine("profiles", name), profile.Folder);
        // Looked up while the profile is still held; the lock file sits in the profile's own
        // folder, so each name has a separate one.
        Assert.True(File.Exists(Path.Combine(profile.Folder, "lock")));
    }
}
