using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Slides its object along <see cref="direction"/> at <see cref="speed"/>, and turns back whenever it
/// finds the object held where it did not put it: with a <see cref="Constraint"/> on the same object,
/// the block goes to and fro between the constraint's bounds.
/// </summary>
public class Shuttle : Component
{
    /// <summary>Direction of travel in world space; only its direction counts. It flips at each turn.</summary>
    public Vector3 direction = Vector3.UnitX;

    /// <summary>Units per second.</summary>
    public float speed = 2f;

    /// <summary>Where this put the object last frame; unset until the first move.</summary>
    private Vector3? m_placed;

    protected override void OnFrame()
    {
        if (direction.LengthSquared() < 1e-12f || speed == 0f) return;
        var p = Transform.Position;
        // held back since the last move (by the constraint's bounds): turn round
        if (m_placed is { } placed && Vector3.DistanceSquared(p, placed) > 1e-8f) direction = -direction;
        var next = p + Vector3.Normalize(direction) * speed * Time.DeltaTime;
        Transform.Position = next;
        m_placed = Transform.Position;
    }
}
