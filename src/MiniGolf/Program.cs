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

        if (options.Command == CourseCheck.COMMAND) return CourseCheck.run(options, Console.Out);
        try
        {
            // The scene files in Content/ next to the executable: 0 the main menu, then the holes.
            var scenes = GameContent.loadSceneList();
            if (options.Headless)
            {
                using var headless = new HeadlessHost(GameSetup.CreateOptions(options) with { SceneList = scenes });
                prepare(headless.World, scenes, options);
                headless.LoadScene(Math.Min(options.StartScene ?? 0, scenes.Count - 1));
                headless.Step(options.Frames ?? 1);
                return 0;
            }
            using var host = new WindowHost(options, scenes, worldOptions: backend => GameSetup.CreateOptions(options, backend));
            prepare(host.World, scenes, options);
            host.LoadStartScene();
            host.Run();
            return 0;
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return 4;
        }
        catch (WindowUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
    }

    /// <summary>The game's assets and course length, and the networking client's service, for the world that plays it.</summary>
    private static void prepare(World world, SceneList scenes, CommandLine options)
    {
        GameContent.setUp(world, scenes);
        OnlinePlay.Configure(Net.Client, options, world.Settings, world.Log);
        // A hole started from the command line is played alone, in the offline room of one, as after
        // the main menu's single play (the next hole needs the connection manager of the main menu).
        if ((options.StartScene ?? 0) > 0)
        {
            Net.Client.OfflineMode = true;
            Net.Client.JoinRandomRoom();
        }
    }
}
