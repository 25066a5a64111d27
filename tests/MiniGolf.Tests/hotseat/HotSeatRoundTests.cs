using MiniGolf.Engine;

namespace MiniGolf.Tests.hotseat;

/// <summary>A round of players on one computer: the turn order, the ranking with ties, the verdict and the players' names.</summary>
public class HotSeatRoundTests
{
    /// <summary>A world of its own, whose settings keep the players' names.</summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(new WorldOptions { Settings = new MemorySettingsStore(), Log = new MemoryLog() });
        host.World.MakeCurrent();
        return host;
    }

    /// <summary>Plays one hole: each player in turn takes the strokes given.</summary>
    private static HotSeatRound Round(params int[] strokes)
    {
        var round = new HotSeatRound();
        round.choosePlayers(strokes.Length);
        round.begin();
        foreach (var s in strokes)
        {
            round.setStrokes(1, s);
            round.nextTurn();
        }
        return round;
    }

    [Theory]
    [InlineData(new[] { 4, 2, 5 }, "Player 2 wins!", new[] { 1, 0, 2 })]
    [InlineData(new[] { 3, 5, 3 }, "Tie!", new[] { 0, 2, 1 })]
    [InlineData(new[] { 2, 2, 2, 2 }, "Tie!", new[] { 0, 1, 2, 3 })]
    public void The_fewest_strokes_win_and_equal_totals_tie_in_playing_order(int[] strokes, string verdict, int[] ranking)
    {
        using var host = Host();
        var round = Round(strokes);
        Assert.Equal(verdict, round.verdict(1));
        Assert.Equal(ranking, round.ranking(1));
        Assert.Equal(0, round.currentPlayer); // after the last player the first one starts the next hole
    }

    [Fact]
    public void The_players_button_picks_one_to_four_and_a_round_of_one_is_plain_single_play()
    {
        var round = new HotSeatRound();
        Assert.Equal([2, 3, 4, 1], Enumerable.Range(0, 4).Select(_ => round.cyclePlayers()));
        round.begin();
        Assert.False(round.isOn);
        Assert.False(round.morePlayersOnHole);
        round.choosePlayers(9);
        Assert.Equal(HotSeatRound.MAX_PLAYERS, round.playerCount);
    }

    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  Ann   Lee  ", "Ann Lee")]
    [InlineData("A<n>n;/\\\"", "Ann")]
    [InlineData("Bartholomew Smith", "Bartholomew")] // cut to twelve, and no trailing space
    [InlineData("Zoë-2.0_x", "Zoë-2.0_x")]
    [InlineData("", "Player 1")]
    [InlineData("   ", "Player 1")]
    [InlineData("!!!", "Player 1")]
    public void A_name_keeps_letters_digits_and_a_few_marks_within_twelve_and_nothing_left_is_the_default(string typed, string kept)
    {
        using var host = Host();
        Assert.Null(PlayerNames.trySet(0, typed));
        Assert.Equal(kept, PlayerNames.get(0));
        Assert.Equal(kept, HotSeatRound.playerName(0));
    }

    [Fact]
    public void Two_players_never_share_a_name_and_a_spoilt_stored_name_reads_as_the_default()
    {
        using var host = Host();
        Assert.Null(PlayerNames.trySet(0, "Ann"));
        Assert.Equal("Ann is player 1 already", PlayerNames.trySet(2, "ANN"));
        Assert.Equal("Player 3", PlayerNames.get(2));
        // a default name is a name too: player 1 can't go back to "Player 1" while player 2 has it
        Assert.Null(PlayerNames.trySet(1, "Player 1"));
        Assert.Equal("Player 1 is player 2 already", PlayerNames.trySet(0, ""));
        Assert.Equal("Ann", PlayerNames.get(0));

        Settings.SetString(PlayerNames.KEY_PREFIX + "3", "<b>Eve</b>");
        Settings.SetString(PlayerNames.KEY_PREFIX + "4", new string('x', 40));
        Assert.Equal(["Ann", "Player 1", "Player 3", "Player 4"], Enumerable.Range(0, 4).Select(PlayerNames.get));
    }
}
