using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>A speed limit for its object's rigid body, applied once per frame: a faster body keeps its direction at <see cref="maxSpeed"/>.</summary>
public class MaxVelocity : Component
{
    /// <summary>Highest speed, units per second.</summary>
    public float maxSpeed = 9.5f;

    protected override void OnFrame()
    {
        var rb = GetComponent<Rigidbody>();
        if (rb is null) return;
        var v = rb.Velocity;
        float speed = v.Length();
        // A negative limit in a scene file stops the body rather than turning it round.
        float limit = MathF.Max(maxSpeed, 0f);
        if (speed > limit) rb.Velocity = v / speed * limit;
    }
}
