using System.Diagnostics;

namespace MiniGolf.Engine.Tests.Window;

/// <summary>
/// Starts the window probe in a child process, on the display there is or under xvfb-run, so that
/// a crash in native drawing code fails one test instead of killing the test run.
/// </summary>
internal static class WindowProcess
{
    /// <summary>Why the window cannot be tried on this machine, or null when it can.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindOnPath("xvfb-run") is null
            ? "there is no display (DISPLAY is unset) and xvfb-run is not installed (.ci/run installs it)"
            : null;
    }

    public static (int ExitCode, string Output) RunProbe(params string[] args) => Run("Engine.WindowProbe.dll", args);

    /// <summary>Runs a probe program built next to the tests (<paramref name="programDll"/>, such as "Engine.WindowProbe.dll").</summary>
    public static (int ExitCode, string Output) Run(string programDll, params string[] args)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, programDll);
        if (!File.Exists(probe)) throw new FileNotFoundException("The window probe was not built next to the tests.", probe);
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        bool needXvfb = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (needXvfb)
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            foreach (var a in (string[])["-a", "-s", "-screen 0 1280x1024x24", dotnet, probe]) psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = dotnet;
            psi.ArgumentList.Add(probe);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            return (-1, "the window probe did not finish within 2 minutes\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
