using MiniGolf.Engine;
using MiniGolf.Networking;
using MiniGolf.Networking.Online;

namespace MiniGolf;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        var scenes = new SceneList().Add("demo", DemoScene.Build);
        if (options.Headless)
        {
            using var headless = new HeadlessHost(GameSetup.CreateOptions(options) with { SceneList = scenes });
            OnlinePlay.Configure(Net.Client, options, headless.World.Settings, headless.World.Log);
            headless.LoadScene(0);
            headless.Step(options.Frames ?? 1);
            return 0;
        }
        try
        {
            using var host = new WindowHost(options, scenes, worldOptions: backend => GameSetup.CreateOptions(options, backend));
            OnlinePlay.Configure(Net.Client, options, host.World.Settings, host.World.Log);
            host.LoadStartScene();
            host.Run();
            return 0;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }
}
