using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The transition scene's way on: at its first frame it goes to the scene stored under "LAST_SCENE"
/// (the next hole; 1 before any hole was left). In single play it loads it through the engine. Online,
/// only the master client moves on, through the connection manager, so the room's scene follows and
/// the other player is brought to the same hole by scene sync; the other player waits here for that.
/// </summary>
public class TranstionLoader : Component
{
    protected override void OnFirstFrame()
    {
        var client = Net.Client;
        if (!client.OfflineMode && client.InRoom && !client.IsMasterClient)
        {
            Log.Info("Transition: waiting for the master client's next hole");
            return;
        }
        int next = Constants.getLastSceneIndex();
        if (next < 0 || next >= Scenes.Count)
        {
            Log.Warning($"Transition: there is no scene {next} to go on to; the game has {Scenes.Count}");
            return;
        }
        if (!client.OfflineMode && client.InRoom && ConnectManager.Instance is { } manager)
        {
            manager.loadLevel(next);
            return;
        }
        Scenes.Load(next);
    }
}
