namespace MiniGolf.Tests.hotseat;

/// <summary>A round of players on one computer: the turn order, the ranking with ties and the verdict.</summary>
public class HotSeatRoundTests
{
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
}
