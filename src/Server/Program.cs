using MiniGolf.Server.Hosting;

// The room service on its own. Configuration, later sources winning: appsettings.json, environment
// variables with the prefix MINIGOLF_ (MINIGOLF_LISTEN, MINIGOLF_Limits__MaxConnections), the command
// line (--listen http://0.0.0.0:5000, --Limits:MaxConnections=500). With --redis HOST:PORT (MINIGOLF_REDIS)
// the rooms live in Redis and this process is one node of several.
// A socket's bytes are taken on the thread that saw them arrive, not handed on to another first (the
// runtime reads this once, before its first socket; the hub still runs on the pool, see RoomServer).
if (Environment.GetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS") is null)
    Environment.SetEnvironmentVariable("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "1");

var configuration = new ConfigurationBuilder()
    .SetBasePath(AppContext.BaseDirectory)
    .AddJsonFile("appsettings.json", optional: true)
    .AddEnvironmentVariables("MINIGOLF_")
    .AddCommandLine(args, new Dictionary<string, string> { ["--listen"] = "Listen", ["--redis"] = "Redis" })
    .Build();

RoomServerOptions options;
try
{
    options = RoomServerOptions.From(configuration);
}
catch (InvalidOperationException e)
{
    Console.Error.WriteLine($"Bad configuration: {e.Message}");
    return 2;
}

try
{
    await using var server = await RoomServer.StartAsync(options, args);
    await server.WaitForShutdownAsync();
    return 0;
}
catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
{
    Console.Error.WriteLine($"The room service could not start: {e.Message}");
    return 1;
}
