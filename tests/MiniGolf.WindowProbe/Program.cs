using MiniGolf.Engine;

namespace MiniGolf.WindowProbe;

/// <summary>
/// Opens the window on the aiming hole: `MiniGolf.WindowProbe --window 480x320 --frames 900 --screenshot out.png`.
/// The hole quits by itself once the aim camera has settled behind the ball for a few frames, and
/// the picture is taken then; --frames is only the limit if it never does.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var options = CommandLine.Parse(args);
            // "ads-banner", "ads-interstitial" or "ads-rewarded" show the ad layer over the main menu's look
            if (options.Command is { } look && look.StartsWith("look", StringComparison.Ordinal))
            {
                // the game's own scenes, walked to one of a hole's screens (see LookScene)
                var scenes = LookScene.Wrap(GameContent.loadSceneList(), look);
                using var game = new WindowHost(options, scenes, worldOptions: backend => GameSetup.CreateOptions(options, backend));
                GameBootstrap.prepare(game.World);
                game.LoadStartScene();
                game.Run();
                return 0;
            }
            var scene = options.Command is { } mode && mode.StartsWith("ads", StringComparison.Ordinal)
                ? new SceneList().Add("ads", w => AdScene.Build(w, mode))
                : new SceneList().Add("aim hole", AimHoleScene.Build);
            using var host = new WindowHost(options, scene);
            host.LoadStartScene();
            host.Run();
            return 0;
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }
}
