/*
 * Fixes the names under which settings are stored and the way stored numbers are read back,
 * through the helpers in Constants, Misc and Misc2. Tests write through one side, a helper or
 * Settings itself, and check through the other, so a changed key or a changed reading rule fails.
 * Each test starts with a new host and expects its keys to be absent. The last two tests cover
 * opponent lookup instead of settings.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.core;

/// <summary>The settings keys and the rules by which their values are read, each on a fresh store.</summary>
public sealed class SettingsKeysTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Maps a row name to its key and reader, so the theory rows carry only plain values. The two
    /// getBool entries share a key but differ in default, which shows that a stored value overrides
    /// either default.
    /// </summary>
    private static readonly Dictionary<string, (string Key, Func<bool> Read)> FlagReaders = new()
    {
        ["isMusicOn"] = ("Music", Constants.isMusicOn),
        ["isSFXOn"] = ("SFX", Constants.isSFXOn),
        ["getPracticeMode"] = ("PRCSFEX", Constants.getPracticeMode),
        ["isNight"] = ("Night", Constants.isNight),
        ["getBool(default on)"] = ("GolfXAxis", () => Constants.getBool("GolfXAxis", true)),
        ["getBool(default off)"] = ("GolfXAxis", () => Constants.getBool("GolfXAxis", false)),
    };

    public static TheoryData<string, int, bool> StoredFlags()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var reader in FlagReaders.Keys)
        {
            data.Add(reader, 0, false);
            data.Add(reader, 1, true);
            // Neither 2 nor -1 counts as set, even for readers whose default is on: an odd stored
            // value is not treated as a missing one.
            data.Add(reader, 2, false);
            data.Add(reader, -1, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(StoredFlags))]
    public void A_stored_flag_counts_as_set_only_when_it_holds_exactly_1(string reader, int stored, bool expected)
    {
        var (key, read) = FlagReaders[reader];
        Settings.SetInt(key, stored);
        Assert.Equal(expected, read());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void LookAtPost_is_stored_inverted_and_only_0_means_on(int stored, bool expected)
    {
        // The option is on when 0 is stored, the reverse of the other flags, so reading this key
        // with the usual rule would flip the player's choice.
        Settings.SetInt("LookAtPost", stored);
        Assert.Equal(expected, Constants.getLookAtPost());
    }

    [Fact]
    public void Keys_never_written_read_as_their_defaults()
    {
        Assert.True(Constants.isMusicOn());
        Assert.True(Constants.isSFXOn());
        Assert.True(Constants.getPracticeMode());
        Assert.False(Constants.isNight());
        Assert.True(Constants.getLookAtPost());
        Assert.True(Constants.getBool("any", true));
        // Uses the same key as the line above with the other default, so it also shows that
        // reading does not store the default.
        Assert.False(Constants.getBool("any", false));
        Assert.Equal(1, Constants.getCourseIndex());
        Assert.Equal(1, Constants.getLastSceneIndex());
        Assert.Equal(0, Constants.getHighscore("best"));
        Assert.Equal(1, Misc.getMaxLevel());
        Assert.Equal(1, Misc2.getMaxLevel());
        Assert.Equal(1, Misc.getStartRound());
        Assert.Equal(0, Misc.getGold());
        Assert.Equal(0, Misc.getStartSpawnerIndex());
        Assert.Equal(0, Misc.getIntValue("any"));
    }

    /// <summary>
    /// The actions run only inside the test; building this table writes nothing to the store.
    /// </summary>
    public static TheoryData<string, Action, string, int> Writes() => new()
    {
        { "setMusicOn(false)", () => Constants.setMusicOn(false), "Music", 0 },
        { "setSFXOn(true)", () => Constants.setSFXOn(true), "SFX", 1 },
        { "setPracticeMode(false)", () => Constants.setPracticeMode(false), "PRCSFEX", 0 },
        { "setNight(true)", () => Constants.setNight(true), "Night", 1 },
        { "setLookAtPost(true)", () => Constants.setLookAtPost(true), "LookAtPost", 0 },
        { "setLookAtPost(false)", () => Constants.setLookAtPost(false), "LookAtPost", 1 },
        { "setBool", () => Constants.setBool("GolfXAxis", true), "GolfXAxis", 1 },
        { "setCourseIndex", () => Constants.setCourseIndex(2), "CourseIndex", 2 },
        { "setLastSceneIndex", () => Constants.setLastSceneIndex(5), "LAST_SCENE", 5 },
        { "setHighscore", () => Constants.setHighscore("best", 77), "best", 77 },
        { "setGold", () => Misc.setGold(120), "XX_GOLD", 120 },
        { "setStartRound", () => Misc.setStartRound(3), "XX_START_ROUND", 3 },
        { "setStartSpawnerIndex", () => Misc.setStartSpawnerIndex(4), "XX_START_SPAWNER", 4 },
        { "setIntValue", () => Misc.setIntValue("TOTAL_WINS", 9), "TOTAL_WINS", 9 },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Each_setter_writes_its_own_key(string setter, Action write, string key, int stored)
    {
        // Proves that the value found afterwards came from write(). The setter's name is passed as
        // the failure message.
        Assert.False(Settings.HasKey(key), setter);
        write();
        // The fallback matches no expected value, so a key that was never written fails even in
        // the rows that expect 0.
        Assert.Equal(stored, Settings.GetInt(key, int.MinValue));
    }

    [Fact]
    public void Toggles_flip_the_option_from_what_it_reads()
    {
        // The unset option reads as on, so the first toggle turns it off, which the inverted key
        // stores as 1.
        Constants.toggleLookAtHole();
        Assert.Equal(1, Settings.GetInt("LookAtPost", -9));
        Assert.False(Constants.getLookAtPost());
        Constants.toggleLookAtHole();
        Assert.Equal(0, Settings.GetInt("LookAtPost", -9));

        // A value that reads as off (2) toggles to on.
        Settings.SetInt("Night", 2);
        Constants.toggleDayNight();
        Assert.True(Constants.isNight());
        Constants.toggleDayNight();
        Assert.Equal(0, Settings.GetInt("Night", -9));
    }

    /// <summary>
    /// The two holders keep their maximum under different keys that look almost alike. Mixing them
    /// up would merge two separate values.
    /// </summary>
    public static TheoryData<string, Func<int, bool>, Func<int>, string> MaxLevelKeys() => new()
    {
        { "Misc", Misc.setMaxLevel, Misc.getMaxLevel, "XXX_MAXX_LEVEL" },
        { "Misc2", Misc2.setMaxLevel, Misc2.getMaxLevel, "XX_MAXX_LEVEL" },
    };

    [Theory]
    [MemberData(nameof(MaxLevelKeys))]
    public void setMaxLevel_only_ever_raises_the_stored_maximum(string holder, Func<int, bool> setMaxLevel, Func<int> getMaxLevel, string key)
    {
        // An unset maximum reads as 1, so 1 is no raise: the call returns false and leaves the key
        // unwritten.
        Assert.False(setMaxLevel(1), holder);
        Assert.False(Settings.HasKey(key));

        Assert.True(setMaxLevel(2));
        Assert.Equal(2, getMaxLevel());
        // An equal level is not a raise either, so the return value is true only when the stored
        // maximum went up.
        Assert.False(setMaxLevel(2));
        Assert.False(setMaxLevel(1));
        Assert.Equal(2, Settings.GetInt(key, -9));
    }

    [Fact]
    public void The_two_maximum_levels_are_separate_values()
    {
        Misc.setMaxLevel(6);
        Assert.Equal(1, Misc2.getMaxLevel());
        Misc2.setMaxLevel(3);
        Assert.Equal(6, Misc.getMaxLevel());
    }

    [Fact]
    public void Without_a_room_there_is_no_opponent()
    {
        // Having no room is an ordinary state here, answered with false and player 0.
        Assert.False(Misc.haveOpponent());
        Assert.Equal(0, Misc.getOtherPlayer());
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 1, 3)]
    [InlineData(new[] { 3, 1, 2 }, 2, 1)]
    [InlineData(new[] { 1, 2 }, 2, 1)]
    [InlineData(new[] { 1 }, 1, 0)]
    [InlineData(new int[0], 1, 0)]
    public void The_other_player_is_the_last_one_in_list_order_that_is_not_the_local_player(int[] room, int local, int expected)
    {
        // In 1, 2, 3 with local player 1 both others qualify and 3 wins; in 3, 1, 2 with local
        // player 2 the answer is 1, so position decides, not size. With nobody else in the list
        // the result is 0.
        Assert.Equal(expected, Misc.lastOtherPlayerID(room, local));
    }
}
