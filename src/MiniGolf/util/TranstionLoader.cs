using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The transition scene's way on: at its first frame it loads the scene stored under "LAST_SCENE" (the
/// next hole; 1 before any hole was left), here through the engine, not through the network.
/// </summary>
public class TranstionLoader : Component
{
    protected override void OnFirstFrame()
    {
        int next = Constants.getLastSceneIndex();
        if (next < 0 || next >= Scenes.Count)
        {
            Log.Warning($"Transition: there is no scene {next} to go on to; the game has {Scenes.Count}");
            return;
        }
        Scenes.Load(next);
    }
}
