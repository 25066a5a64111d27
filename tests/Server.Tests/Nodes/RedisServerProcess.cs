using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace MiniGolf.Server.Tests.Nodes;

/// <summary>
/// A redis-server of the test's own on a free loopback port, keeping nothing on disk. Null from
/// <see cref="TryStartAsync"/> when the machine has no redis-server (the tests that need it skip).
/// </summary>
public sealed class RedisServerProcess : IAsyncDisposable
{
    private Process _process;

    private RedisServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    /// <summary>Why redis-server cannot be started here, or null when it can.</summary>
    public static string? Missing { get; } = FindProgram() is null ? "redis-server is not installed (Debian package redis-server; .ci/run installs it)" : null;

    public static async Task<RedisServerProcess> StartAsync()
    {
        var port = FreePort();
        return new RedisServerProcess(await LaunchAsync(port), port);
    }

    /// <summary>Kills the server at once, as a crash would.</summary>
    public async Task KillAsync()
    {
        if (_process.HasExited) return;
        _process.Kill();
        await _process.WaitForExitAsync();
    }

    /// <summary>A fresh, empty server on the same port, as after a restart that kept nothing.</summary>
    public async Task RestartAsync()
    {
        await KillAsync();
        _process.Dispose();
        _process = await LaunchAsync(Port);
    }

    private static async Task<Process> LaunchAsync(int port)
    {
        var start = new ProcessStartInfo(FindProgram() ?? throw new InvalidOperationException(Missing))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1",
            "--save", "", "--appendonly", "no", "--protected-mode", "yes", "--daemonize", "no" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start) ?? throw new InvalidOperationException("redis-server did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var give = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return process;
            }
            catch (SocketException) when (DateTime.UtcNow < give && !process.HasExited)
            {
                await Task.Delay(50);
            }
        }
    }

    private static string? FindProgram() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin")
            .Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    internal static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        _process.Dispose();
    }
}
