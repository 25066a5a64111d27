using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Tests.flow;

namespace MiniGolf.Tests.hotseat;

/// <summary>
/// Friends on one computer in the game as shipped, headless: the main menu's players button, then
/// every hole played by each player in turn with real strokes (the ball dropped in as the cup's trigger
/// drops it, or the hole given up on the pause screen), the score card's totals of every player, and
/// the results' ranking and verdict, counted in the profile's statistics.
/// </summary>
public class HotSeatFlowTests
{
    /// <summary>Strokes of each player (rows) on each hole (columns); 0 means one stroke, then give up.</summary>
    private static readonly int[][] Plan =
    [
        [2, 3],
        [1, 2],
        [0, 1],
    ];

    [Fact]
    public void Three_players_take_turns_at_every_hole_and_the_results_rank_them_and_count_the_winner()
    {
        using var g = new GameFlow(course: ["hole01", "hole02"], settings: s => s.SetInt(AdsCallingScript.K_NO_ADS, 1));
        g.ClickAndWait("TheMainMenu/PlayersButton", "Players");
        g.ClickAndWait("TheMainMenu/PlayersButton", "Players");
        Assert.Equal("Players: 3", g.Text("TheMainMenu/PlayersButton"));
        Assert.Equal("Play (3 players)", g.Text("TheMainMenu/SingleButton"));
        g.StartSinglePlay();

        int players = Plan.Length, holes = Plan[0].Length;
        var totals = new int[players];
        for (int hole = 1; hole <= holes; hole++)
        {
            for (int player = 0; player < players; player++)
            {
                string name = "Player " + (player + 1);
                Assert.Equal(hole, g.Scene);
                Assert.True(g.Host.StepUntil(() => g.Shown(g.Screen<InitState>()), 120), $"hole {hole}, {name}: no start screen");
                Assert.Equal(name + "'s turn", g.Text("InitScreen/Turn"));
                int strokes = PlayTurn(g, hole, Plan[player][hole - 1]);
                totals[player] += strokes;

                Assert.Equal(totals[player].ToString(), g.Text("ScoreCard/Total"));
                Assert.Equal(strokes.ToString(), g.Text($"ScoreCard/Hole0{hole}gt"));
                Assert.Contains($"> {name}: {totals[player]} <", g.Text("ScoreCard/HotSeatTotals"));
                bool last = player == players - 1;
                Assert.Equal(last ? (hole == holes ? "Finish" : "Next Hole") : "Next: Player " + (player + 2), g.Text("ScoreCard/NextButton"));

                int loads = g.ScenesLoaded.Count;
                g.ClickAndWait("ScoreCard/NextButton", "NextScene");
                if (hole == holes && last) break;
                int next = last ? hole + 1 : hole;
                Assert.True(g.Host.StepUntil(() => g.ScenesLoaded.Count > (last ? loads + 1 : loads) && g.Scene == next, 30), $"hole {next} never loaded for the next turn");
                // the next player's turn is the hole again, straight away: no break between turns
                if (!last) Assert.Equal(hole, g.ScenesLoaded[loads]);
                g.Host.Step();
            }
        }

        // Player 1: 2 + 3, Player 2: 1 + 2, Player 3: the limit + 1
        Assert.Equal([5, 3, g.Game.maxNomStrokes + 1], totals);
        g.Settle();
        Assert.True(g.Shown(g.Screen<SubmitState>()), "no results after the last player's last hole");
        Assert.Equal("Player 2 wins!", g.Text("ResultsScreen/VerdictPanel/Verdict"));
        Assert.Equal("Player 2", g.Text("ResultsScreen/PlayerName"));
        Assert.Equal("3", g.Text("ResultsScreen/Total"));
        Assert.Equal($"1. Player 2: 3     2. Player 1: 5\n3. Player 3: {totals[2]}", g.Text("ResultsScreen/Ranking"));
        g.Host.Step(10);
        Assert.Equal(1, g.Settings.GetInt(HotSeatRound.GAMES_KEY, 0));
        Assert.Equal(1, g.Settings.GetInt(HotSeatRound.WINS_PREFIX + "Player 2", 0));
        Assert.Equal(0, g.Settings.GetInt(HotSeatRound.WINS_PREFIX + "Player 1", 0));
        // the online statistics, single play's stored holes, the records and the round recording are left alone
        Assert.Equal(0, g.Settings.GetInt(nameof(LevelingStats.Stats.TOTAL_GAMES), 0));
        Assert.Equal(-1, g.StoredStrokes(1));
        Assert.Null(PersonalRecords.Current.bestForHole("hole01"));
        Assert.Null(g.World.Recording);
        Assert.True(!g.Problems.Any(), string.Join("\n", g.Problems));

        // back in the main menu the round is over; the count stays picked for the next one
        g.ClickAndWait("ResultsScreen/MainMenuButton", "MainMenu");
        Assert.True(g.Host.StepUntil(() => g.Scene == 0, 30), "the main menu never came back");
        g.Host.Step(2);
        Assert.False(HotSeatRound.Current.isOn);
        Assert.Equal("Players: 3", g.Text("TheMainMenu/PlayersButton"));
    }

    /// <summary>One player's turn, from the start button to the score card: soft strokes away from the cup and then the drop, or one stroke and give up.</summary>
    private static int PlayTurn(GameFlow g, int hole, int strokes)
    {
        if (strokes == 0)
        {
            g.PlayOneStrokeThenGiveUp(hole);
        }
        else
        {
            g.ClickAndWait("InitScreen/StartButton", "start");
            for (int s = 0; s < strokes; s++)
            {
                g.WaitForAim();
                g.Ball.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                g.Stroke(1);
                Assert.True(g.Host.StepUntil(() => g.Ball.getMode() is BallMode.AIM or BallMode.WIN, 1500), $"hole {hole}: stroke {s + 1} never ended");
                Assert.False(g.Ball.hasWon(), $"hole {hole}: a soft stroke {s + 1} dropped in");
            }
            g.Ball.victory();
        }
        Assert.True(g.Host.StepUntil(() => g.World.Find("ScoreCard/NextButton") is not null, 200), $"hole {hole}: the score card never offered the next hole");
        g.Settle();
        return strokes == 0 ? g.Game.maxNomStrokes : strokes;
    }
}
