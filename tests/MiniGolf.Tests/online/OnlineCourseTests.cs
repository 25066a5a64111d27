using Microsoft.Extensions.Logging;
using MiniGolf.Engine;
using MiniGolf.Networking;
using MiniGolf.Server.Hosting;
using MiniGolf.Server.Rooms;
using MiniGolf.Tests.flow;

namespace MiniGolf.Tests.online;

/// <summary>
/// Two whole games in one process, each prepared as the shipped game prepares itself, matched online
/// through a room service on loopback and played with clicks and real strokes: the whole course, a
/// player who leaves during a hole, and the service going away during a hole.
/// </summary>
public sealed class OnlineCourseTests
{
    private static void NoAds(MemorySettingsStore s) => s.SetInt(AdsCallingScript.K_NO_ADS, 1);

    [Fact]
    public async Task Two_games_play_the_whole_course_on_the_same_hole_after_every_transition_and_each_counts_one_verdict()
    {
        // Headless game time runs far faster than real time, and with it the shot clock's call once a
        // second: the service's rate cap is raised to match.
        await using var server = await StartService(new RoomServiceLimits { MessagesPerSecond = 1_000_000, MessageBurst = 1_000_000 });
        using var a = new GameFlow(settings: NoAds, server: server.HubAddress.ToString());
        using var b = new GameFlow(settings: NoAds, server: server.HubAddress.ToString());
        Match(a, b);

        for (int hole = 1; hole <= GameContent.FULL_COURSE; hole++)
        {
            foreach (var g in (GameFlow[])[a, b]) PlayOneStrokeThenGiveUp(g, a, b, hole);
            Assert.True(StepBoth(a, b, () => a.World.Find("ScoreCard/NextButton") is not null && b.World.Find("ScoreCard/NextButton") is not null),
                $"hole {hole}: the score cards never offered the next hole to both");
            a.Settle();
            b.Settle();
            // Each score card shows the other player's total beside its own.
            Assert.Equal(a.Text("ScoreCard/Total"), b.Text("ScoreCard/OpponentTotal"));
            Assert.Equal(b.Text("ScoreCard/Total"), a.Text("ScoreCard/OpponentTotal"));

            // Either player may press on first; both must reach the same next hole.
            var (first, second) = hole % 2 == 0 ? (a, b) : (b, a);
            first.ClickAndWait("ScoreCard/NextButton", "NextScene");
            second.ClickAndWait("ScoreCard/NextButton", "NextScene");
            if (hole < GameContent.FULL_COURSE)
            {
                Assert.True(StepBoth(a, b, () => a.Scene == hole + 1 && b.Scene == hole + 1),
                    $"after hole {hole} the players are on scenes {a.Scene} and {b.Scene}");
            }
        }

        // An online match ends on the results with its verdict, counted once for each player (practice
        // mode, on by default, is for single play).
        Assert.True(StepBoth(a, b, () => a.Shown(a.Screen<SubmitState>()) && b.Shown(b.Screen<SubmitState>())), "no results for both");
        a.Settle();
        b.Settle();
        Assert.Equal(1, a.Settings.GetInt("TOTAL_GAMES", 0));
        Assert.Equal(1, b.Settings.GetInt("TOTAL_GAMES", 0));
        int aWins = a.Settings.GetInt("TOTAL_WINS", 0), bWins = b.Settings.GetInt("TOTAL_WINS", 0);
        int aTies = a.Settings.GetInt("TOTAL_TIES", 0), bTies = b.Settings.GetInt("TOTAL_TIES", 0);
        Assert.Equal(aTies, bTies);
        Assert.Equal(1, aWins + bWins + aTies);
        Assert.Empty(a.Problems);
        Assert.Empty(b.Problems);
    }

    [Fact]
    public void The_other_player_leaving_during_a_hole_sends_the_one_left_back_to_the_main_menu()
    {
        using var a = new GameFlow(settings: NoAds);
        using var b = new GameFlow(settings: NoAds);
        Match(a, b);
        b.World.MakeCurrent();
        Net.Client.Disconnect();
        Assert.True(StepBoth(a, b, () => a.Scene == 0), "the remaining player stayed in the hole");
    }

    [Fact]
    public async Task The_room_service_stopping_during_a_hole_sends_both_players_back_to_the_main_menu()
    {
        await using var server = await StartService();
        using var a = new GameFlow(settings: NoAds, server: server.HubAddress.ToString());
        using var b = new GameFlow(settings: NoAds, server: server.HubAddress.ToString());
        Match(a, b);
        var stopping = server.StopAsync();
        Assert.True(StepBoth(a, b, () => a.Scene == 0 && b.Scene == 0), $"after the service stopped the players are on scenes {a.Scene} and {b.Scene}");
        await stopping;
    }

    private static Task<RoomServer> StartService(RoomServiceLimits? limits = null) => RoomServer.StartAsync(new RoomServerOptions
    {
        Listen = "http://127.0.0.1:0",
        Limits = limits ?? new RoomServiceLimits(),
        HandleProcessSignals = false,
        ConfigureLogging = l => l.ClearProviders(),
    });

    /// <summary>Both press Online Play; the first makes a room for two, the second joins it, and both reach hole 1.</summary>
    private static void Match(GameFlow a, GameFlow b)
    {
        a.ClickAndWait("TheMainMenu/Online/OnlineButton", "Multiplayer");
        Assert.True(StepBoth(a, b, () => Here(a, () => Net.Client.CurrentRoom is { MaxPlayers: 2 })), "the first player never had a room for two");
        b.ClickAndWait("TheMainMenu/Online/OnlineButton", "Multiplayer");
        Assert.True(StepBoth(a, b, () => a.Scene == 1 && b.Scene == 1), $"the match never reached hole 1 for both ({a.Scene}, {b.Scene})");
    }

    /// <summary>
    /// One player's hole, once the master client's start signal has come; the other player's game runs meanwhile.
    /// The start screen's button and waiting line are both live from the scene's load until the screen's
    /// first frame picks one, so the hole has started only when the button shows and the waiting line does not.
    /// </summary>
    private static void PlayOneStrokeThenGiveUp(GameFlow g, GameFlow a, GameFlow b, int hole)
    {
        Assert.True(StepBoth(a, b, () => g.World.Find("InitScreen/StartButton") is not null && g.World.Find("InitScreen/Waiting") is null),
            $"hole {hole}: no start button");
        g.Settle();
        g.PlayOneStrokeThenGiveUp(hole);
    }

    /// <summary>Steps both games in turn, letting real time pass for the service's answers, until the condition holds.</summary>
    private static bool StepBoth(GameFlow a, GameFlow b, Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            a.Host.Step();
            b.Host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    private static T Here<T>(GameFlow g, Func<T> code)
    {
        g.World.MakeCurrent();
        return code();
    }
}
