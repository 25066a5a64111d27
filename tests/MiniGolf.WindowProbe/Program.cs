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
            using var host = new WindowHost(options, new SceneList().Add("aim hole", AimHoleScene.Build));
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
