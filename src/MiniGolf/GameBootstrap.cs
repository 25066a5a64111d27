using MiniGolf.Engine;
using MiniGolf.Networking;
using MiniGolf.Networking.Online;
using MiniGolf.Server.Hosting;

namespace MiniGolf;

/// <summary>
/// Readies a world to play the game, the same way for every host: the window, the headless run, the
/// course check, the benchmarks and the tests. The world brings its scene list, settings, log and
/// command line; this gives it the game's assets and course length, and attaches the networking
/// client to it (so its queue of callbacks runs in the world's frames) with the room service's
/// address and transport taken from the command line, the environment or the settings, and the room
/// service it may start in this process when that address is on this machine and nothing answers.
/// </summary>
public static class GameBootstrap
{
    /// <param name="replay">A recorded round to play instead of live input (see <see cref="RoundReplay"/>).</param>
    public static void prepare(World world, InputRecording? replay = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        GameContent.setUp(world, world.Scenes.List);
        Net.Client.Attach(world);
        OnlinePlay.Configure(Net.Client, world.Options.CommandLine, world.Settings, world.Log, localService: LocalService);
        RoundRecorder.attach(world);
        if (replay is not null) RoundReplay.begin(world, replay);
        if (world.Options.CommandLine.StartScene is int hole && hole > 0 && hole < world.Scenes.Count)
            startSinglePlayAt(world, hole);
    }

    /// <summary>The room service the game starts inside itself when none answers on this machine.</summary>
    private static readonly InProcessRoomServiceHost LocalService = new();

    /// <summary>The connection manager's template, which the main menu holds switched off until its first connection.</summary>
    public const string CONNECT_MANAGER_TEMPLATE = "ConnectManager";

    /// <summary>The ad controller's template, which the main menu holds.</summary>
    public const string AD_CONTROLLER_TEMPLATE = "AdController";

    /// <summary>
    /// A game started in a hole (--scene N) is single play from that hole on, as after the main menu's
    /// Single Play: the offline room of one, and the main menu's lasting objects (a connection manager
    /// that carries the player through the rest of the course, the ad controller). The main menu, when
    /// reached, replaces the manager with its own.
    /// </summary>
    private static void startSinglePlayAt(World world, int hole)
    {
        var templates = new SceneFileLoader(GameContent.folder);
        NetworkCreate.K_CONNECTMANAGER = world.Instantiate(templates.LoadTemplate(CONNECT_MANAGER_TEMPLATE), System.Numerics.Vector3.Zero);
        world.Instantiate(templates.LoadTemplate(AD_CONTROLLER_TEMPLATE), System.Numerics.Vector3.Zero);
        enterOfflineRoom();
        world.Log.Info($"Single play from scene {hole}");
    }

    /// <summary>Single play's room: the networking client's offline room of one, where this player is the master client.</summary>
    public static void enterOfflineRoom()
    {
        var client = Net.Client;
        client.OfflineMode = true;
        client.AutomaticallySyncScene = false;
        if (!client.InRoom) client.JoinRandomRoom();
    }
}
