/*
 * Runs the server DLL as a child process on a free loopback port and hands back its hub address
 * once the process has printed that it is listening. The private constructor leaves StartAsync as
 * the way in, so a test that holds an instance holds a node that got as far as listening.
 * KillAsync and DisposeAsync work on the same process handle, so a test may kill the node and
 * still leave disposal to its base class.
 */
using System.Diagnostics;

namespace MiniGolf.Server.Tests.Nodes;

/// <summary>A node of the room service in a process of its own ("dotnet MiniGolf.Server.dll --redis ..."), so a test can kill it outright.</summary>
public sealed class NodeProcess : IAsyncDisposable
{
    private readonly Process _process;

    private NodeProcess(Process process, Uri hub)
    {
        _process = process;
        Hub = hub;
    }

    public Uri Hub { get; }

    public static async Task<NodeProcess> StartAsync(string redis)
    {
        var port = RedisServerProcess.FreePort();
        // Reuses the dotnet that runs the tests; under another test host the name alone is left to
        // the PATH.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "MiniGolf.Server.dll"), "--listen", $"http://127.0.0.1:{port}", "--redis", redis })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("the node did not start");
        var listening = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream ends, and TrySetResult tolerates the text turning up
            // twice.
            if (e.Data?.Contains("listening on", StringComparison.Ordinal) == true) listening.TrySetResult();
        };
        // Reading and dropping the error stream keeps a full pipe from blocking the child.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
        return new NodeProcess(process, new Uri($"http://127.0.0.1:{port}/rooms"));
    }

    /// <summary>Kills the node at once: no goodbyes to Redis or to its players.</summary>
    public async Task KillAsync()
    {
        // Makes the second kill, from DisposeAsync, do nothing.
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }
}
