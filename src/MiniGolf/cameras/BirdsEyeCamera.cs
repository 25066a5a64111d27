using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The bird's-eye view (ball mode "BIRDS_EYE"): the camera rises in <see cref="rotateTowardsTime"/>
/// seconds to a point high above the ball, looking down on it, and then stays there.
/// </summary>
public class BirdsEyeCamera : Component
{
    /// <summary>The ball mode "BIRDS_EYE" is current.</summary>
    public bool m_on;

    /// <summary>Length of the rise, seconds.</summary>
    public float rotateTowardsTime = 1.0f;

    /// <summary>Time since the rise began, seconds of game time.</summary>
    internal float m_time;

    /// <summary>Goal position relative to the ball, in world axes.</summary>
    public Vector3 cameraOffset = new(0f, 45f, 0f);

    [ListensTo(typeof(BallManager), nameof(BallManager.onEnterState))]
    public void onEnterState(string stateID)
    {
        if (stateID == nameof(BallMode.BIRDS_EYE))
        {
            m_time = 0f;
            m_on = true;
        }
        else
        {
            m_on = false;
        }
    }

    /// <summary>True once the rise is over.</summary>
    public bool isNotAiming() => rotateTowardsTime <= m_time;

    public void clearTime() => m_time = 0f;

    protected override void OnFrame()
    {
        if (!m_on || m_time >= rotateTowardsTime) return;
        var ball = FindObjectOfType<BallScript>();
        var camera = Camera.MainOf(World);
        if (ball is null || camera is null) return;

        var p = ball.getPos();
        var goal = p + cameraOffset;
        // Each frame starts from where the camera is, so the approach speeds up as t grows.
        float t = MathF.Min(m_time / rotateTowardsTime, 1f);
        m_time += Time.DeltaTime;

        var ct = camera.Transform;
        ct.Position = Vector3.Lerp(ct.Position, goal, t);
        ct.LookAt(p, Vector3.UnitY);
    }
}
