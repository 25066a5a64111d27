using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace MiniGolf.Tests.shipped;

/// <summary>
/// The game as it ships: the real game program in its real window on a virtual screen of its own
/// (Xvfb), played with real X mouse and keyboard input (xdotool), its console output read line by line.
/// Disposing ends the game with SIGTERM, as a player's Ctrl+C would, and the screen with it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process _game;
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly string _data;
    private readonly string _display;
    private string _window = "";

    /// <summary>Why the real game cannot be played here, or null when it can.</summary>
    public static string? WhyNotPlayable()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests drive X with xdotool, on Linux only";
        foreach (var tool in (string[])["Xvfb", "xdotool"])
            if (FindOnPath(tool) is null) return $"{tool} is not installed (.ci/run installs it: apt-get install xvfb xdotool)";
        return null;
    }

    public GameWindow(int width, int height, params string[] gameArgs)
    {
        Width = width;
        Height = height;
        _data = Directory.CreateTempSubdirectory("minigolf-shipped-").FullName;
        _xvfb = Start(FindOnPath("Xvfb")!, ["-displayfd", "1", "-screen", "0", $"{width + 64}x{height + 64}x24", "-nolisten", "tcp"], display: null);
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(number.Result))
            throw new InvalidOperationException("The virtual screen did not start.");
        _display = ":" + number.Result.Trim();

        var program = Path.Combine(AppContext.BaseDirectory, "MiniGolf.dll");
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        _game = Start(dotnet, [program, "--window", $"{width}x{height}", "--data", _data, .. gameArgs], _display);
        _game.OutputDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data is not null) _lines.Enqueue(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
        WaitFor(@"Scene 0 .*loaded", TimeSpan.FromSeconds(60));
        var found = Eventually(() => Xdotool("search", "--name", "MiniGolf").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(), TimeSpan.FromSeconds(20));
        _window = found ?? throw new InvalidOperationException("The game's window never appeared:\n" + Output);
        Xdotool("windowmove", _window, "0", "0");
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Everything the game has written so far.</summary>
    public string Output => string.Join('\n', _lines);

    public bool HasExited => _game.HasExited;

    /// <summary>Waits until a line of the game's output matches <paramref name="pattern"/>; fails the test with the output otherwise.</summary>
    public void WaitFor(string pattern, TimeSpan? limit = null)
    {
        var re = new Regex(pattern);
        var matched = Eventually(() => _lines.Any(re.IsMatch) ? "yes" : null, limit ?? TimeSpan.FromSeconds(30));
        Assert.True(matched is not null, $"The game never wrote a line matching \"{pattern}\"; its output:\n{Output}");
    }

    /// <summary>Lines of the output that match <paramref name="pattern"/>.</summary>
    public int Count(string pattern)
    {
        var re = new Regex(pattern);
        return _lines.Count(re.IsMatch);
    }

    /// <summary>A press and release at a point given as fractions of the window (from its top-left), as a player's click.</summary>
    public void Click(double x, double y) => Hold(x, y, 0.15);

    /// <summary>Presses the left button at a point of the window, holds it, and lets go.</summary>
    public void Hold(double x, double y, double seconds)
    {
        MoveTo(x, y);
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Xdotool("mouseup", "1");
    }

    public void MoveTo(double x, double y) =>
        Xdotool("mousemove", "--window", _window, Pixels(x * Width), Pixels(y * Height));

    public void Key(string name, double seconds = 0.15)
    {
        Xdotool("keydown", name);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        Xdotool("keyup", name);
    }

    public static void Pause(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

    /// <summary>Sends the game SIGTERM and gives back how long it took to end, or null when it had to be killed.</summary>
    public TimeSpan? Terminate(TimeSpan limit)
    {
        if (_game.HasExited) return TimeSpan.Zero;
        var clock = Stopwatch.StartNew();
        using (var kill = Process.Start("kill", ["-TERM", _game.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        if (_game.WaitForExit(limit)) return clock.Elapsed;
        _game.Kill(entireProcessTree: true);
        return null;
    }

    public int ExitCode => _game.ExitCode;

    public void Dispose()
    {
        Terminate(TimeSpan.FromSeconds(5));
        _game.Dispose();
        if (!_xvfb.HasExited) _xvfb.Kill();
        _xvfb.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { /* a log still open: left in the temp folder */ }
    }

    private string Xdotool(params string[] args)
    {
        using var run = Start(FindOnPath("xdotool")!, args, _display);
        var output = run.StandardOutput.ReadToEnd();
        run.WaitForExit();
        return output;
    }

    private static Process Start(string file, IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display is not null) psi.Environment["DISPLAY"] = display;
        return Process.Start(psi) ?? throw new InvalidOperationException($"{file} could not be started");
    }

    private static string? Eventually(Func<string?> probe, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (probe() is { } found) return found;
            if (clock.Elapsed > limit) return null;
            Thread.Sleep(200);
        }
    }

    private static string Pixels(double value) => ((int)value).ToString(CultureInfo.InvariantCulture);

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
