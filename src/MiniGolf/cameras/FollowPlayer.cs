using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Puts its object exactly on the followed object's position, after all of the frame's updates; an
/// axis that is not copied is 0. With <see cref="useYaw"/> it also takes the followed object's heading,
/// keeping its own pitch and roll.
/// </summary>
public class FollowPlayer : Component
{
    /// <summary>The followed object.</summary>
    internal Transform? m_targetTransform;

    /// <summary>Copy the followed object's x; otherwise x is 0.</summary>
    public bool useXOffset = true;

    /// <summary>Copy the followed object's y; otherwise y is 0.</summary>
    public bool useYOffset = true;

    /// <summary>Copy the followed object's z; otherwise z is 0.</summary>
    public bool useZOffset = true;

    /// <summary>Name (not tag) of the object to follow.</summary>
    public string playerTag = "Player";

    /// <summary>Also copy the followed object's heading.</summary>
    public bool useYaw;

    protected override void OnFirstFrame()
    {
        var target = World.Find(playerTag);
        if (target is null) return;
        m_targetTransform = target.Transform;
        Log.Info("Startfound");
    }

    /// <summary>Follows <paramref name="target"/> from now on.</summary>
    public void setTarget(Transform? target) => m_targetTransform = target;

    protected override void OnAfterFrame()
    {
        if (m_targetTransform is null || m_targetTransform.SceneObject.IsDestroyed) return;
        var p = m_targetTransform.Position;
        if (useYaw)
        {
            var own = Transform.EulerAngles;
            var heading = m_targetTransform.EulerAngles.Y;
            Transform.Rotation = EulerMath.FromEuler(own.X, heading, own.Z);
        }
        Transform.Position = new Vector3(useXOffset ? p.X : 0f, useYOffset ? p.Y : 0f, useZOffset ? p.Z : 0f);
    }
}
