namespace MiniGolf.Engine.WindowProbe;

/// <summary>Opens the window on the probe scene: `Engine.WindowProbe --window 320x240 --frames 5 --screenshot out.png`.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var options = CommandLine.Parse(args);
            using var host = new WindowHost(options, new SceneList().Add("probe", ProbeScene.Build));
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
