using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Put in a hole scene to go through the between-holes scene: when the hole is left, the hole
/// controller stores the next hole's index (for the transition scene's <see cref="TranstionLoader"/>)
/// and loads <see cref="sceneIndex"/> instead of the next hole.
/// </summary>
public class TransitionScript : Component
{
    /// <summary>The index of the transition scene in the game's scene list.</summary>
    public int sceneIndex = 73;
}
