using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A rotating obstacle: each frame it turns about its own forward axis through the centre of its
/// collider's box, so a blade whose pivot is off centre still turns in place. Without a collider it stays still.
/// </summary>
public class SpinBlade : Component
{
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 120f;

    protected override void OnFrame()
    {
        var collider = GetComponent<Collider>();
        if (collider is null || !collider.Enabled) return;
        var centre = collider.Bounds.Center;
        Transform.RotateAround(centre, Transform.Forward, rotateSpeed * Time.DeltaTime);
    }
}
