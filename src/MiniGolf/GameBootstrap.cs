using MiniGolf.Engine;
using MiniGolf.Networking;
using MiniGolf.Networking.Online;

namespace MiniGolf;

/// <summary>
/// Readies a world to play the game, the same way for every host: the window, the headless run, the
/// course check, the benchmarks and the tests. The world brings its scene list, settings, log and
/// command line; this gives it the game's assets and course length, and attaches the networking
/// client to it (so its queue of callbacks runs in the world's frames) with the room service's
/// address and transport taken from the command line, the environment or the settings.
/// </summary>
public static class GameBootstrap
{
    public static void prepare(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.MakeCurrent();
        GameContent.setUp(world, world.Scenes.List);
        Net.Client.Attach(world);
        OnlinePlay.Configure(Net.Client, world.Options.CommandLine, world.Settings, world.Log);
    }
}
