using MiniGolf.Engine;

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
                GameBootstrap.prepare(headless.World);
                headless.LoadScene(Math.Min(options.StartScene ?? 0, scenes.Count - 1));
                headless.Step(options.Frames ?? 1);
                return 0;
            }
            using var host = new WindowHost(options, scenes, worldOptions: backend => GameSetup.CreateOptions(options, backend));
            GameBootstrap.prepare(host.World);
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
}
