using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Removes its object on phones (desktop-only controls and hints).</summary>
public class DestroyIfMobile : Component
{
    protected override void OnFirstFrame()
    {
        if (Misc.isMobilePlatform()) Destroy(SceneObject);
    }
}
