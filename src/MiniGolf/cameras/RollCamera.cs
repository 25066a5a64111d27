using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Trails the rolling ball while the hole state is "ROLL": each frame the camera turns part of the way
/// towards a level view of a point just ahead of the ball, and sits behind and above the ball along
/// its own facing.
/// </summary>
public class RollCamera : Component
{
    /// <summary>How far ahead of the ball, along its motion, the camera looks.</summary>
    private const float LOOK_AHEAD = 5f;

    /// <summary>The hole state "ROLL" is current.</summary>
    public bool m_on;

    /// <summary>Turning rate: each frame turns dt · lookSlerp of the remaining way.</summary>
    public float lookSlerp = 5f;

    /// <summary>Distance of the camera behind the ball along the camera's facing.</summary>
    public float zOffset = 5f;

    /// <summary>Height of the camera's reference point above the ball.</summary>
    public float yOffset = 2f;

    /// <summary>The ball controller, looked up every frame while on.</summary>
    internal BallScript? m_ballScript;

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public void onEnterState(string stateID) => m_on = stateID == nameof(State.ROLL);

    protected override void OnFrame()
    {
        if (!m_on) return;
        m_ballScript = FindObjectOfType<BallScript>();
        var camera = Camera.MainOf(World);
        if (m_ballScript is null || camera is null) return;

        var p = m_ballScript.getPos();
        var velocity = m_ballScript.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        var heading = velocity.Length() > 1e-5f ? Vector3.Normalize(velocity) : Vector3.Zero;
        var ahead = p + LOOK_AHEAD * heading;

        var ct = camera.Transform;
        var q = ct.Position;
        var level = new Vector3(ahead.X, q.Y, ahead.Z) - q;
        // Right above the point to look at there is no level direction: hold still this frame.
        if (level.LengthSquared() < 1e-10f) return;

        float fraction = Math.Clamp(Time.DeltaTime * lookSlerp, 0f, 1f);
        ct.Rotation = Quaternion.Slerp(ct.Rotation, EulerMath.LookRotation(level, Vector3.UnitY), fraction);
        ct.Position = p + new Vector3(0f, yOffset, 0f) - zOffset * ct.Forward;
    }
}
