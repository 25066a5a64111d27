using System.Numerics;
using MiniGolf.Engine;
using MiniGolf.Tests.flow;

namespace MiniGolf.Tests.hotseat;

/// <summary>
/// Friends on one computer in the game as shipped, headless: the main menu's players button and the
/// players' names typed on its players screen, then every hole played by each player in turn with real
/// strokes (the ball dropped in as the cup's trigger drops it, or the hole given up on the pause
/// screen), the score card's row of every player, and the results' ranking and verdict, counted in the
/// profile's statistics under the players' names.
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
        NamePlayers(g);
        g.StartSinglePlay();

        int players = Plan.Length, holes = Plan[0].Length;
        var totals = new int[players];
        var played = new int[players, holes + 1];
        for (int hole = 1; hole <= holes; hole++)
        {
            for (int player = 0; player < players; player++)
            {
                string name = Names[player];
                Assert.Equal(hole, g.Scene);
                Assert.True(g.Host.StepUntil(() => g.Shown(g.Screen<InitState>()), 120), $"hole {hole}, {name}: no start screen");
                Assert.Equal($"{name}'s turn (player {player + 1} of 3)", g.Text("InitScreen/Turn"));
                Assert.Equal("Turn order: Ann, Bob, Player 3", g.Text("InitScreen/TurnOrder"));
                int strokes = PlayTurn(g, hole, Plan[player][hole - 1]);
                totals[player] += strokes;
                played[player, hole] = strokes;

                // every player's row: the holes played so far (nothing yet for those still to play this one) and the total
                var grid = g.World.FindObjectOfType<HotSeatScoreGrid>()!;
                Assert.Null(g.World.Find("ScoreCard/Hole01gt")); // single play's grid of one player makes way
                for (int p = 0; p < players; p++)
                {
                    Assert.Equal(Names[p], grid.cellText(p, 0));
                    for (int h = 1; h <= holes; h++)
                        Assert.Equal(played[p, h] > 0 ? played[p, h].ToString() : "", grid.cellText(p, h));
                    Assert.Equal(totals[p] > 0 ? totals[p].ToString() : "", grid.cellText(p, HotSeatScoreGrid.HOLES + 1));
                }
                bool last = player == players - 1;
                Assert.Equal(last ? (hole == holes ? "Finish" : "Next Hole") : "Next: " + Names[player + 1], g.Text("ScoreCard/NextButton"));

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

        // Ann: 2 + 3, Bob: 1 + 2, Player 3: the limit + 1
        Assert.Equal([5, 3, g.Game.maxNomStrokes + 1], totals);
        g.Settle();
        Assert.True(g.Shown(g.Screen<SubmitState>()), "no results after the last player's last hole");
        Assert.Equal("Bob wins!", g.Text("ResultsScreen/VerdictPanel/Verdict"));
        Assert.Null(g.World.Find("ResultsScreen/PlayerName")); // the ranking takes the place of one player's name and totals
        Assert.Null(g.World.Find("ResultsScreen/Total"));
        Assert.Equal($"Par {g.Game.getParForHole(1) + g.Game.getParForHole(2)}\n1. Bob: 3 (3 wins)\n2. Ann: 5 (0 wins)\n3. Player 3: {totals[2]} (0 wins)",
            g.Text("ResultsScreen/Ranking"));
        g.Host.Step(10);
        Assert.Equal(1, g.Settings.GetInt(HotSeatRound.GAMES_KEY, 0));
        Assert.Equal(3, g.Settings.GetInt(HotSeatRound.WINS_PREFIX + "Bob", 0));
        Assert.Equal(0, g.Settings.GetInt(HotSeatRound.WINS_PREFIX + "Ann", 0));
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

    private static readonly string[] Names = ["Ann", "Bob", "Player 3"];

    /// <summary>
    /// The players screen from the main menu: Ann and Bob typed in (Bob over a name rubbed out), a third
    /// player's "ann" refused as Ann's, a name too long dropped with Escape, and back. Bob has two wins
    /// from earlier rounds in the profile.
    /// </summary>
    private static void NamePlayers(GameFlow g)
    {
        g.Settings.SetInt(HotSeatRound.WINS_PREFIX + "Bob", 2);
        g.ClickAndWait("TheMainMenu/NamesButton", "Names");
        var screen = g.World.FindObjectOfType<PlayerNamesScreen>()!;
        Assert.True(screen.isOpen);
        Assert.NotEqual(System.Numerics.Vector3.Zero, g.Object("TheMainMenu").Transform.LocalPosition);
        Assert.Equal("1. Player 1", g.Text("PlayerNames/Name1"));

        // a name button acts as soon as it is pressed, not a second later as the menu's others: the keys typed straight after it count
        g.Click("PlayerNames/Name1");
        Assert.True(g.Host.StepUntil(() => screen.editing == 0, 25), "the name button waited as the menu's other buttons do");
        Type(g, "Ann"); // the first character typed replaces the name
        Assert.Equal("1. Ann_", g.Text("PlayerNames/Name1"));
        Tap(g, Key.Enter);
        Assert.Equal("1. Ann", g.Text("PlayerNames/Name1"));

        g.ClickAndWait("PlayerNames/Name2", "Name2");
        Type(g, "Bobby");
        Tap(g, Key.Backspace);
        Tap(g, Key.Backspace);
        g.ClickAndWait("PlayerNames/Name3", "Name3"); // pressing another name keeps the one typed
        Assert.Equal("2. Bob", g.Text("PlayerNames/Name2"));
        Assert.Equal("2 wins", g.Text("PlayerNames/Wins2"));
        Type(g, "ann");
        Tap(g, Key.Enter);
        Assert.Equal("3. Player 3", g.Text("PlayerNames/Name3"));
        Assert.Equal("Ann is player 1 already", g.Text("PlayerNames/NamesHint"));
        // Escape drops what was typed, and a name stops at twelve characters
        g.ClickAndWait("PlayerNames/Name3", "Name3");
        Type(g, "Maximilianusxyz");
        Assert.Equal("3. Maximilianus_", g.Text("PlayerNames/Name3"));
        Tap(g, Key.Escape);
        Assert.Equal("3. Player 3", g.Text("PlayerNames/Name3"));
        Assert.True(screen.isOpen);

        g.ClickAndWait("PlayerNames/NamesDoneButton", "NamesDone");
        Assert.False(screen.isOpen);
        Assert.Equal(System.Numerics.Vector3.Zero, g.Object("TheMainMenu").Transform.LocalPosition);
        Assert.Equal("Ann", g.Settings.GetString(PlayerNames.KEY_PREFIX + "1", ""));
    }

    /// <summary>Types the text a character a frame, as a keyboard's text input gives it.</summary>
    private static void Type(GameFlow g, string text)
    {
        foreach (char c in text)
        {
            g.Input.Type(c.ToString());
            g.Host.Step();
        }
    }

    /// <summary>A key tap with a frame after it, so the next tap of the same key goes down again.</summary>
    private static void Tap(GameFlow g, Key key)
    {
        g.Tap(key);
        g.Host.Step();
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
