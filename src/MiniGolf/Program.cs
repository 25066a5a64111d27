/*
 * Turns the command line into one run and its exit code: a course check, a replay of a recorded
 * round, or normal play, the last two either headless or in a window. Both kinds of play follow
 * the same order: load the scene list, make a host, prepare its world, load a scene, then run
 * frames. Preparing comes before loading because it registers the assets and sets the course
 * length that the scenes rely on.
 */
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
        if (options.ReplayPath is { } replayPath) return replay(options, replayPath);
        return withGameErrors(() =>
        {
            // The scene files in Content/ next to the executable: 0 the main menu, then the holes.
            var scenes = GameContent.loadSceneList();
            if (options.Headless)
            {
                using var headless = new HeadlessHost(GameSetup.CreateOptions(options) with { SceneList = scenes });
                GameBootstrap.prepare(headless.World);
                // A number past the end is clamped to the last scene: with 20 scenes, 25 loads
                // scene 19. The window host instead logs an error and starts in scene 0.
                headless.LoadScene(Math.Min(options.StartScene ?? 0, scenes.Count - 1));
                headless.Step(options.Frames ?? 1);
                return 0;
            }
            // The host calls this back in its constructor before the window opens, because the
            // world's settings can decide the anti-aliasing.
            using var host = new WindowHost(options, scenes, worldOptions: backend => GameSetup.CreateOptions(options, backend));
            GameBootstrap.prepare(host.World);
            host.LoadStartScene();
            host.Run();
            return 0;
        });
    }

    /// <summary>--replay FILE: plays a recorded round in the window (or headless, to its end, exiting 6 when it diverged); 5 when it can't be played.</summary>
    private static int replay(CommandLine options, string path)
    {
        InputRecording recording;
        try
        {
            recording = InputRecording.Load(path);
        }
        catch (InputRecordingException e)
        {
            Console.Error.WriteLine(e.Message);
            return 5;
        }
        if (RoundReplay.problem(recording) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 5;
        }
        var line = RoundReplay.commandLine(recording, options);
        return withGameErrors(() =>
        {
            var scenes = GameContent.loadSceneList();
            // Refused before a host exists, since LoadStartScene would answer a missing scene by
            // loading the default one.
            if (recording.StartScene >= scenes.Count)
            {
                Console.Error.WriteLine($"The replay starts in scene {recording.StartScene}, which this game does not have.");
                return 5;
            }
            if (options.Headless)
            {
                using var headless = new HeadlessHost(RoundReplay.worldOptions(recording, line, null) with { SceneList = scenes },
                    recording.ScreenWidth, recording.ScreenHeight);
                GameBootstrap.prepare(headless.World, recording);
                headless.LoadScene(recording.StartScene);
                headless.Step(recording.FrameCount + 1); // the frame after the last tells the banner it is over
                var recorder = RoundRecorder.Current;
                // Only the headless replay reports divergence in its exit code; the window path
                // below returns 0 however the round went.
                return recorder.divergences.Count == 0 ? 0 : 6;
            }
            using var host = new WindowHost(line, scenes, worldOptions: backend => RoundReplay.worldOptions(recording, line, backend));
            GameBootstrap.prepare(host.World, recording);
            host.LoadStartScene();
            host.Run();
            return 0;
        });
    }

    /// <summary>Runs the game, turning a broken scene file (exit 4) or a missing display (exit 3) into its message.</summary>
    private static int withGameErrors(Func<int> run)
    {
        // Hosts made inside the delegate are disposed before a message is printed here; other
        // exception types pass through to the caller.
        try
        {
            return run();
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
