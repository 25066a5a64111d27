/*
 * Checks that the command line accepts plain profile names and refuses path parts, spaces and the
 * Windows device name "con" with a message naming both option and value.
 */
namespace MiniGolf.Engine.Tests.App;

public class CommandLineProfileTests
{
    [Theory]
    [InlineData("../other")]
    [InlineData("a/b")]
    [InlineData("with space")]
    [InlineData("con")]
    public void An_invalid_profile_name_is_refused_with_a_message_for_the_player(string name)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--profile", name]));
        Assert.StartsWith("--profile", e.Message, StringComparison.Ordinal);
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_valid_profile_name_and_data_folder_are_kept()
    {
        // The space in the folder is kept, though one in a profile name is refused.
        var line = CommandLine.Parse(["--data", "/tmp/golf data", "--profile", "kid_2"]);
        Assert.Equal("kid_2", line.Profile);
        Assert.Equal("/tmp/golf data", line.DataPath);
    }
}
