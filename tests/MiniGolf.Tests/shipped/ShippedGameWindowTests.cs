using System.Net;
using System.Net.Sockets;

namespace MiniGolf.Tests.shipped;

/// <summary>
/// The shipped game program, played in its real window with real X input the way a player plays it.
/// Points are fractions of the window from its top-left: the main menu's Single Play and Online Play
/// buttons, the start screen's Start, the pause screen's Give Up, the score card's Next Hole, and the
/// phone layout's round fire button at the bottom right.
/// </summary>
public sealed class ShippedGameWindowTests
{
    private const int Width = 640, Height = 400;
    private static readonly (double X, double Y) SinglePlay = (0.30, 0.415), OnlinePlay = (0.30, 0.545), Start = (0.60, 0.84),
        Middle = (0.5, 0.5), GiveUp = (0.5, 0.54), NextHole = (0.5, 0.87), PhoneFire = (0.9, 0.84);

    [SkippableTheory]
    [InlineData("desktop")]
    [InlineData("phone")]
    public void Single_Play_clicked_in_the_real_window_starts_hole_1_where_a_held_fire_control_strikes_the_ball(string platform)
    {
        var why = GameWindow.WhyNotPlayable();
        Skip.If(why is not null, $"The shipped game cannot be played here: {why}.");
        // A room-service address of its own (the game hosts the service there), so that no other game on
        // this machine answers the main menu's first connection.
        using var game = new GameWindow(Width, Height, "--no-ads", "--platform", platform, "--server", $"http://127.0.0.1:{FreePort()}/rooms");

        GameWindow.Pause(1);
        game.Click(SinglePlay.X, SinglePlay.Y);
        game.WaitFor(@"Scene 1 ""hole01"" loaded");
        StartHole(game);
        var fire = platform == "phone" ? PhoneFire : Middle;
        game.Hold(fire.X, fire.Y, 0.3);
        game.WaitFor(@"Stroke 1 on scene 1 at power");

        // Ctrl+C or SIGTERM ends the game cleanly, built-in room service and all.
        var took = game.Terminate(TimeSpan.FromSeconds(10));
        Assert.True(took is not null, $"The game did not end on SIGTERM:\n{game.Output}");
        Assert.Equal(0, game.ExitCode);
    }

    [SkippableFact]
    public void Two_real_games_matched_online_play_hole_1_together_and_both_go_on_to_hole_2()
    {
        var why = GameWindow.WhyNotPlayable();
        Skip.If(why is not null, $"The shipped game cannot be played here: {why}.");
        // The first game finds nothing at this address on this machine and hosts the room service itself.
        string server = $"http://127.0.0.1:{FreePort()}/rooms";
        using var first = new GameWindow(Width, Height, "--no-ads", "--server", server);
        first.WaitFor("Network: Connected; in the lobby");
        using var second = new GameWindow(Width, Height, "--no-ads", "--server", server);
        second.WaitFor("Network: Connected; in the lobby");

        first.Click(OnlinePlay.X, OnlinePlay.Y);
        GameWindow.Pause(0.5);
        second.Click(OnlinePlay.X, OnlinePlay.Y);
        first.WaitFor(@"Scene 1 ""hole01"" loaded", TimeSpan.FromSeconds(40));
        second.WaitFor(@"Scene 1 ""hole01"" loaded", TimeSpan.FromSeconds(40));

        foreach (var game in (GameWindow[])[first, second])
        {
            game.WaitFor("startHole");
            StartHole(game);
            game.Key("Escape");
            GameWindow.Pause(1.5);
            game.Click(GiveUp.X, GiveUp.Y);
            game.WaitFor("Hole 1 finished");
        }
        // The next-hole button shows once everyone has finished.
        GameWindow.Pause(2);
        second.Click(NextHole.X, NextHole.Y);
        GameWindow.Pause(1);
        first.Click(NextHole.X, NextHole.Y);
        first.WaitFor(@"Scene 2 ""hole02"" loaded", TimeSpan.FromSeconds(30));
        second.WaitFor(@"Scene 2 ""hole02"" loaded", TimeSpan.FromSeconds(30));
        // Each went through hole 1 and on to hole 2 once, and the second by following the first.
        Assert.Equal(1, first.Count(@"Scene 1 ""hole01"" loaded"));
        Assert.Equal(1, second.Count(@"Scene 1 ""hole01"" loaded"));
        Assert.Equal(1, second.Count("Following the master client to scene 2"));
        Assert.Equal(1, first.Count(@"Scene 2 ""hole02"" loaded"));
        Assert.Equal(1, second.Count(@"Scene 2 ""hole02"" loaded"));
    }

    /// <summary>From the start screen to the ball ready to aim: Start, then the aim camera's glide behind the ball.</summary>
    private static void StartHole(GameWindow game)
    {
        GameWindow.Pause(2);
        game.Click(Start.X, Start.Y);
        game.WaitFor("Start button: start");
        GameWindow.Pause(2.5);
        Assert.Equal(0, game.Count("Stroke 1 "));
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
