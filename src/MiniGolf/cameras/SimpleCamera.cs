using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Eases its object towards the followed object's position plus the object's own starting position,
/// each frame covering dt · <see cref="lerpSpeed"/> of the remaining way. An axis whose flag is set
/// ignores the followed object and keeps the starting position's value alone.
/// </summary>
public class SimpleCamera : Component
{
    /// <summary>Tag of the object to follow.</summary>
    public string playerTag = "Player";

    /// <summary>Ignore the followed object's x.</summary>
    public bool zeroXOffset;

    /// <summary>Ignore the followed object's y.</summary>
    public bool zeroYOffset;

    /// <summary>Ignore the followed object's z.</summary>
    public bool zeroZOffset;

    /// <summary>Easing rate: each frame covers dt · lerpSpeed of the remaining distance.</summary>
    public float lerpSpeed = 5f;

    /// <summary>Own position on the first frame: the offset from the followed object.</summary>
    internal Vector3 m_initalPos;

    /// <summary>The current goal position.</summary>
    internal Vector3 m_targetPos;

    /// <summary>The followed object.</summary>
    internal Transform? m_target;

    protected override void OnFirstFrame()
    {
        m_initalPos = Transform.Position;
        var target = World.FindWithTag(playerTag);
        if (target is not null) setTransform(target.Transform);
    }

    /// <summary>Follows <paramref name="t"/> from now on.</summary>
    public void setTransform(Transform? t)
    {
        m_target = t;
        updateOffset();
    }

    /// <summary>Recomputes the goal from the followed object's position.</summary>
    public void updateOffset()
    {
        if (m_target is null) return;
        var p = m_target.Position;
        m_targetPos = new Vector3(zeroXOffset ? 0f : p.X, zeroYOffset ? 0f : p.Y, zeroZOffset ? 0f : p.Z) + m_initalPos;
    }

    protected override void OnFrame()
    {
        // A followed object that was destroyed counts as none: the camera stays where it is.
        if (m_target is null || m_target.SceneObject.IsDestroyed) return;
        updateOffset();
        float fraction = Math.Clamp(Time.DeltaTime * lerpSpeed, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, m_targetPos, fraction);
    }
}
