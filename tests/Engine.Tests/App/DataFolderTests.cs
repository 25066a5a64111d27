/*
 * Checks where the data folder goes by default and what happens when the wanted one can or cannot
 * be made. Paths to be prepared lie in a temporary folder that goes after each test, except the
 * shared fallback folder, which its test cleans up itself.
 */
using MiniGolf.Engine.Tests.Settings;

namespace MiniGolf.Engine.Tests.App;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// An XDG_DATA_HOME that is missing, empty or relative is passed over in favour of .local/share
    /// under HOME.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/home/ann", "/xdg/data/MiniGolf")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/MiniGolf")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/MiniGolf")]
    [InlineData("relative/data", "/home/ann", "/home/ann/.local/share/MiniGolf")]
    public void On_linux_the_data_folder_follows_xdg_data_home_else_local_share(string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // Variables are read through a function, so the test supplies its own and leaves the
        // process environment alone.
        Assert.Equal(expected, DataFolder.DefaultPath(name => environment.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_data_folder_given_is_created_and_nothing_is_logged()
    {
        var log = new MemoryLog();
        var wanted = _temp.Combine("a", "b");

        Assert.Equal(wanted, DataFolder.Prepare(wanted, log));
        Assert.True(Directory.Exists(wanted));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_falls_back_to_a_temporary_one_with_an_error_line()
    {
        // A file stands where a parent folder would have to be, so creating the folder below it
        // must fail.
        var blocker = _temp.Combine("a-file");
        File.WriteAllText(blocker, "not a folder");
        var log = new MemoryLog();
        var expected = Path.GetFullPath(DataFolder.FallbackPath());
        // Noted before Prepare, which may create the folder; afterwards the two cases could not be
        // told apart.
        var fallbackExisted = Directory.Exists(expected);
        try
        {
            var fallback = DataFolder.Prepare(Path.Combine(blocker, "data"), log);

            Assert.Equal(expected, fallback);
            Assert.True(Directory.Exists(fallback));
            // Exactly one line, and it names both the folder that failed and the one used instead.
            var line = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(blocker, line.Line, StringComparison.Ordinal);
            Assert.Contains(fallback, line.Line, StringComparison.Ordinal);
        }
        finally
        {
            // Leave the fallback alone if a real run made it before this test did.
            if (!fallbackExisted && Directory.Exists(expected)) Directory.Delete(expected, recursive: true);
        }
    }
}
