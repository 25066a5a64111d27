using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A trigger volume over a hill: the ball takes <see cref="hillPhysXMat"/> while inside and gets its own
/// material back when it leaves. The volume is drawn only in a course editor; nothing shows in the game.
/// </summary>
public class HillTrigger : Component
{
    /// <summary>Draw the volume in a course editor.</summary>
    public bool drawGizmos = true;

    /// <summary>Colour of the volume in a course editor.</summary>
    public Color color = new(0.5f, 1f, 0.5f, 0.5f);

    /// <summary>The ball's physics material while it is on the hill.</summary>
    public PhysicMaterial? hillPhysXMat;

    protected override void OnTriggerEnter(Collider other) => other.SceneObject.GetComponent<BallScript>()?.onHill(true, hillPhysXMat);

    protected override void OnTriggerLeave(Collider other) => other.SceneObject.GetComponent<BallScript>()?.onHill(false, hillPhysXMat);
}
