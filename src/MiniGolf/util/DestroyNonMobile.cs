using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Removes its object everywhere but on phones (touch-only controls).</summary>
public class DestroyNonMobile : Component
{
    protected override void OnFirstFrame()
    {
        if (!Misc.isMobilePlatform()) Destroy(SceneObject);
    }
}
