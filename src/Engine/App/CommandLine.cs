using System.Globalization;

namespace MiniGolf.Engine;

/// <summary>The game's command-line options, all parsed here.</summary>
public sealed record CommandLine
{
    public static readonly CommandLine Empty = new();

    /// <summary>A word given without dashes, such as "check-course".</summary>
    public string? Command { get; init; }
    public RuntimePlatform Platform { get; init; } = RuntimePlatform.Desktop;
    /// <summary>Quit cleanly after this many frames.</summary>
    public int? Frames { get; init; }
    /// <summary>Write the last frame's picture here before quitting.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Start in this scene instead of the main menu.</summary>
    public int? StartScene { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    /// <summary>Run without a window (tools and servers).</summary>
    public bool Headless { get; init; }
    /// <summary>Use this folder for settings, logs and screenshots instead of the user's data folder.</summary>
    public string? DataPath { get; init; }
    /// <summary>Use this settings profile instead of the first free one.</summary>
    public string? Profile { get; init; }
    /// <summary>The room service's address for online play.</summary>
    public string? ServerUrl { get; init; }
    public bool NoAds { get; init; }
    /// <summary>A folder for the course check's pictures.</summary>
    public string? ScreenshotDir { get; init; }
    /// <summary>The sun's shadows (--shadows off|low|high); null uses the quality setting.</summary>
    public ShadowQuality? Shadows { get; init; }
    /// <summary>
    /// Frames per second the window aims for (--fps N; 0 runs uncapped). It overrides what the game
    /// asks for through <see cref="Clock.TargetFrameRate"/>; null leaves that in charge.
    /// </summary>
    public int? TargetFps { get; init; }
    /// <summary>Wait for the display's refresh (--vsync on|off); null keeps the window's default (on).</summary>
    public bool? VSync { get; init; }
    /// <summary>Write frame statistics to this file: one line per second and a summary at exit (--stats FILE).</summary>
    public string? StatsPath { get; init; }
    /// <summary>Anti-aliasing samples (--msaa 0|4, or off|on); null uses the quality setting.</summary>
    public int? Msaa { get; init; }
    /// <summary>--replay FILE: play a recorded round instead of live input.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Everything after the command, for tools that take their own arguments.</summary>
    public IReadOnlyList<string> Rest { get; init; } = [];

    /// <summary>Parses the arguments; a malformed or unknown option throws with a message for the player.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var result = new CommandLine();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{arg} needs a value.");
                return args[++i];
            }
            switch (arg)
            {
                case "--platform":
                    var p = Value();
                    result = result with
                    {
                        Platform = p switch
                        {
                            "phone" => RuntimePlatform.Phone,
                            "desktop" => RuntimePlatform.Desktop,
                            _ => throw new CommandLineException($"--platform takes 'desktop' or 'phone', not '{p}'."),
                        },
                    };
                    break;
                case "--frames": result = result with { Frames = PositiveInt(arg, Value()) }; break;
                case "--screenshot": result = result with { ScreenshotPath = Value() }; break;
                case "--scene": result = result with { StartScene = NonNegativeInt(arg, Value()) }; break;
                case "--window":
                    var (w, h) = Size(Value());
                    result = result with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--headless": result = result with { Headless = true }; break;
                case "--data": result = result with { DataPath = Value() }; break;
                case "--profile":
                    var profile = Value();
                    if (SettingsProfile.NameProblem(profile) is { } problem) throw new CommandLineException($"--profile: {problem}");
                    result = result with { Profile = profile };
                    break;
                case "--server": result = result with { ServerUrl = Value() }; break;
                case "--no-ads": result = result with { NoAds = true }; break;
                case "--screenshots": result = result with { ScreenshotDir = Value() }; break;
                case "--shadows":
                    var q = Value();
                    result = result with { Shadows = MiniGolf.Engine.Shadows.Parse(q) ?? throw new CommandLineException($"--shadows takes off, low or high, not '{q}'.") };
                    break;
                case "--fps": result = result with { TargetFps = NonNegativeInt(arg, Value()) }; break;
                case "--vsync":
                    var v = Value();
                    result = result with
                    {
                        VSync = v switch
                        {
                            "on" => true,
                            "off" => false,
                            _ => throw new CommandLineException($"--vsync takes 'on' or 'off', not '{v}'."),
                        },
                    };
                    break;
                case "--stats": result = result with { StatsPath = Value() }; break;
                case "--replay": result = result with { ReplayPath = Value() }; break;
                case "--msaa":
                    var m = Value();
                    result = result with
                    {
                        Msaa = Quality.ParseMsaa(m) ?? throw new CommandLineException($"--msaa takes 0 (off) or 4 (on), not '{m}'."),
                    };
                    break;
                default:
                    if (arg.StartsWith("--", StringComparison.Ordinal))
                    {
                        if (result.Command is not null) { rest.Add(arg); break; }
                        throw new CommandLineException($"Unknown option {arg}.");
                    }
                    if (result.Command is null) result = result with { Command = arg };
                    else rest.Add(arg);
                    break;
            }
        }
        return result with { Rest = rest };
    }

    private static int PositiveInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new CommandLineException($"{name} takes a whole number above 0, not '{text}'.");

    private static int NonNegativeInt(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n : throw new CommandLineException($"{name} takes a whole number, not '{text}'.");

    private static (int, int) Size(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new CommandLineException($"--window takes WIDTHxHEIGHT, such as 960x640, not '{text}'.");
    }
}

public sealed class CommandLineException(string message) : Exception(message);
