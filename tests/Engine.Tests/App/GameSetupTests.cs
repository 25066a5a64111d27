/*
 * Starts headless games through the real setup code and checks what they leave in and take from a
 * data folder: saved settings, profile locks and the log file. Several hosts share one folder, and
 * a profile belongs to a host until it is disposed. The using blocks are therefore part of the
 * tests: where they end decides when settings are saved and a profile is free again.
 */
using MiniGolf.Engine.Tests.Settings;

namespace MiniGolf.Engine.Tests.App;

public sealed class GameSetupTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Every host gets this test's data folder; extra arguments follow it on the command line.
    /// </summary>
    private HeadlessHost NewHost(MemoryLog console, params string[] extra) =>
        new(GameSetup.CreateOptions(CommandLine.Parse(["--data", _temp.Path, .. extra]), console: console));

    [Fact]
    public void Settings_set_in_one_run_are_there_in_the_next_run_on_the_same_data_folder()
    {
        var console = new MemoryLog();
        // The block must end before the second host starts, since disposing is what stands for
        // quitting.
        using (var first = NewHost(console))
        {
            // The game never saves: quitting has to be enough.
            Engine.Settings.SetInt("holes_played", 18);
            // 0.1f has no exact binary form, so equality shows the value survives saving
            // unrounded. The string below tries quotes, a non-ASCII letter and a line break.
            Engine.Settings.SetFloat("volume", 0.1f);
            Engine.Settings.SetString("player", "Zoë \"the putter\"\n");
        }
        using var second = NewHost(console);

        Assert.Equal(18, Engine.Settings.GetInt("holes_played"));
        Assert.Equal(0.1f, Engine.Settings.GetFloat("volume"));
        Assert.Equal("Zoë \"the putter\"\n", Engine.Settings.GetString("player"));
        Assert.Equal(Path.GetFullPath(_temp.Path), MiniGolf.Engine.App.DataPath);
    }

    [Fact]
    public void A_second_game_running_at_the_same_time_gets_its_own_profile_and_the_lock_goes_with_the_world()
    {
        var console = new MemoryLog();
        using (var first = NewHost(console))
        using (var second = NewHost(console))
        {
            // Neither run names a profile, so the second finds "default" taken and moves on to
            // "2".
            Assert.Equal("default", ((FileSettingsStore)first.World.Settings).Profile!.Name);
            Assert.Equal("2", ((FileSettingsStore)second.World.Settings).Profile!.Name);
        }
        // Both worlds are gone, so "default" can be taken again.
        using var third = NewHost(console);
        Assert.Equal("default", ((FileSettingsStore)third.World.Settings).Profile!.Name);
    }

    [Fact]
    public void The_run_logs_to_the_console_plainly_and_to_the_log_file_with_time_and_level()
    {
        var console = new MemoryLog();
        using (var host = NewHost(console, "--profile", "tester", "--platform", "phone"))
        {
            Assert.Equal(RuntimePlatform.Phone, host.World.Platform);
            Engine.Log.Warning("ball left the course");
        }

        Assert.Contains("ball left the course", console.Lines);
        // Read after the host is disposed, when the run's lines are all written.
        var file = File.ReadAllLines(Path.Combine(_temp.Path, GameSetup.LogFileName));
        Assert.Contains(file, l => l.Contains("profile 'tester'", StringComparison.Ordinal));
        var warning = Assert.Single(file, l => l.EndsWith("ball left the course", StringComparison.Ordinal));
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z WARN  ball left the course$", warning);
    }

    [Fact]
    public void A_profile_held_by_another_game_is_refused_and_the_data_folder_is_created()
    {
        var data = Path.Combine(_temp.Path, "new", "nested");
        var line = CommandLine.Parse(["--data", data, "--profile", "p1"]);
        var console = new MemoryLog();
        // Creating the options already claims the profile, and this host keeps it to the end of
        // the test.
        using var first = new HeadlessHost(GameSetup.CreateOptions(line, console: console));

        Assert.True(Directory.Exists(data));
        // A profile asked for by name is not swapped for a numbered one as the default is; the
        // second claim throws.
        Assert.Throws<SettingsProfileException>(() => GameSetup.CreateOptions(line, console: console));
    }
}
