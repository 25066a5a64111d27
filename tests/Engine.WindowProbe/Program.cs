namespace MiniGolf.Engine.WindowProbe;

/// <summary>
/// Opens the window on the probe scene: `Engine.WindowProbe --window 320x240 --frames 5 --screenshot out.png`;
/// with `--reload N` it loads the scene again N times and prints what the GPU holds before each load.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            // --reload N (the probe's own option) loads the scene again N times, printing what the GPU holds
            int reloads = Array.IndexOf(args, "--reload") is var at and >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], System.Globalization.CultureInfo.InvariantCulture) : -1;
            if (reloads >= 0) args = [.. args[..Array.IndexOf(args, "--reload")], .. args[(Array.IndexOf(args, "--reload") + 2)..]];
            var options = CommandLine.Parse(args);
            using var host = new WindowHost(options, new SceneList().Add("probe", ProbeScene.Build));
            if (reloads >= 0) host.World.AddSystem(new SceneReloader(host.Backend, reloads));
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
