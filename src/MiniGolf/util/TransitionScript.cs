using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Put in a hole scene to go through the between-holes scene: when the hole is left, the scene loaded next
/// is <see cref="sceneIndex"/> instead of the next hole (which the transition scene then loads).
/// </summary>
public class TransitionScript : Component
{
    public int sceneIndex = 73;
}
