using MiniGolf.Contract;
using MiniGolf.Engine;

namespace MiniGolf.Networking.Online;

/// <summary>
/// Sets the networking client up for online play: the service address from the command line
/// (<c>--server URL</c>), else the environment (<c>MINIGOLF_SERVER</c>), else the settings store
/// (key <see cref="SettingsKey"/>), else the client's default; and a SignalR transport that starts
/// the room service inside the game, through the host the game supplies, when that address is on this
/// machine and nothing answers.
/// </summary>
public static class OnlinePlay
{
    public const string EnvironmentVariable = "MINIGOLF_SERVER";

    /// <summary>The settings-store key of the service address.</summary>
    public const string SettingsKey = "server_address";

    /// <summary>The address to connect to: the first of command line, environment and settings that is set, else <paramref name="fallback"/>.</summary>
    public static string ChooseAddress(string? commandLine, Func<string, string?>? environment, ISettingsStore? settings, string fallback)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var candidate in new[] { commandLine, environment(EnvironmentVariable), settings?.GetString(SettingsKey, "") })
            if (!string.IsNullOrWhiteSpace(candidate)) return candidate.Trim();
        return fallback;
    }

    /// <summary>
    /// Gives <paramref name="client"/> its service address and, when it has none, the SignalR transport,
    /// which starts the service through <paramref name="localService"/> (none when null).
    /// </summary>
    public static void Configure(NetworkClient client, CommandLine commandLine, ISettingsStore? settings, ILog? log = null,
        Func<string, string?>? environment = null, IRoomServiceHost? localService = null)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(commandLine);
        var address = ChooseAddress(commandLine.ServerUrl, environment, settings, client.Settings.ServiceAddress);
        client.Settings = client.Settings with { ServiceAddress = address };
        client.Transport ??= new SignalRTransport(new SignalRTransportOptions
        {
            LocalService = localService,
            Log = log is null ? null : log.Info,
        });
    }
}
