using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;

namespace MiniGolf.Server.Benchmarks;

/// <summary>The room service in a process of its own ("dotnet MiniGolf.Server.dll"), on a free loopback port.</summary>
internal sealed class ServiceProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly HttpClient _http;

    private ServiceProcess(Process process, Uri address)
    {
        _process = process;
        _http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
        Hub = new Uri(address, "/rooms");
    }

    public Uri Hub { get; }

    /// <summary>Environment variables every service process gets on top of this one's (--service-env), to try runtime settings.</summary>
    public static Dictionary<string, string> ExtraEnvironment { get; } = [];

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> _disconnects = new();

    /// <summary>The connections the service ended since the last call, by reason, as one line (empty when none).</summary>
    public string TakeDisconnects()
    {
        var taken = _disconnects.ToArray();
        foreach (var (reason, _) in taken) _disconnects.TryRemove(reason, out _);
        return string.Join(", ", taken.OrderByDescending(t => t.Value).Select(t => $"{t.Value} {t.Key}"));
    }

    public sealed record Health(string Status, int Connections, int Lobbies, int Rooms, long CallsRelayed);

    /// <summary>Starts the service; inside <paramref name="budget"/>'s cgroup from its first instruction, when given.</summary>
    public static async Task<ServiceProcess> StartAsync(string[] arguments, CpuBudget? budget = null, CoreSet? cores = null)
    {
        var port = FreePort();
        var start = Dotnet.Start(Path.Combine(AppContext.BaseDirectory, "MiniGolf.Server.dll"),
            ["--listen", $"http://127.0.0.1:{port}", .. arguments]);
        foreach (var (key, value) in ExtraEnvironment) start.Environment[key] = value;
        if (budget is not null) start = Dotnet.InCgroup(start, budget.Folder);
        if (cores is not null) start = Dotnet.InCgroup(start, cores.Folder);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        // Its log is read all the time (a reader that stalls must not be what is measured); warnings are shown.
        var service = new ServiceProcess(process, new Uri($"http://127.0.0.1:{port}"));
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } l) return;
            if (l.Contains("warn", StringComparison.Ordinal) || l.Contains("fail", StringComparison.Ordinal)) Console.WriteLine("  service: " + l);
            var cut = l.IndexOf(" disconnected", StringComparison.Ordinal);
            if (cut >= 0) service._disconnects.AddOrUpdate(l[(cut + 1)..], 1, (_, n) => n + 1);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) Console.WriteLine("  service: " + l); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        for (int i = 0; ; i++)
        {
            try
            {
                await service._http.GetFromJsonAsync<Health>("/health");
                return service;
            }
            catch (HttpRequestException) when (i < 100 && !process.HasExited)
            {
                await Task.Delay(100);
            }
        }
    }

    public async Task<Health> HealthAsync()
    {
        for (int attempt = 1; ; attempt++)
        {
            try { return await _http.GetFromJsonAsync<Health>("/health") ?? throw new InvalidOperationException("no health report"); }
            catch (HttpRequestException e) when (attempt < 3) { Console.WriteLine($"  health check failed ({e.Message}); again"); }
            catch (TaskCanceledException) when (attempt < 3) { Console.WriteLine("  health check timed out; again"); }
        }
    }

    public async Task WaitForConnectionsAsync(int count)
    {
        for (int i = 0; i < 600 && (await HealthAsync()).Connections > count; i++) await Task.Delay(100);
    }

    /// <summary>The service's CPU time so far, user and system, in seconds.</summary>
    public double CpuSeconds() => ProcessCpu.Seconds(_process.Id);

    /// <summary>The time the service's threads have spent ready to run but waiting for a processor so far, in seconds.</summary>
    public double WaitingSeconds() => ProcessCpu.WaitingSeconds(_process.Id);

    public long ResidentKilobytes()
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        if (!_process.HasExited) _process.Kill();
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}

/// <summary>Starting a .NET program beside this one, through the same host this one runs on.</summary>
internal static class Dotnet
{
    public static ProcessStartInfo Start(string dll, IEnumerable<string> arguments)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host) == "dotnet") start.FileName = host;
        else start.FileName = "dotnet";
        start.ArgumentList.Add(dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.Environment["DOTNET_gcServer"] = "1";
        return start;
    }

    /// <summary>The same start through a shell that first moves itself into the cgroup at <paramref name="folder"/>, then becomes the program.</summary>
    public static ProcessStartInfo InCgroup(ProcessStartInfo start, string folder)
    {
        var wrapped = new ProcessStartInfo("sh") { UseShellExecute = false };
        foreach (var a in new[] { "-c", "echo $$ > \"$0/cgroup.procs\" && exec \"$@\"", folder, start.FileName }) wrapped.ArgumentList.Add(a);
        foreach (var a in start.ArgumentList) wrapped.ArgumentList.Add(a);
        foreach (var (key, value) in start.Environment) wrapped.Environment[key] = value;
        return wrapped;
    }
}
