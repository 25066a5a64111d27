using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The camera behaviour while the player aims. Each time the ball enters AIM it turns the ball to face
/// the cup and starts its one-second glide; the ball takes aiming input only once the glide is over
/// (<see cref="isNotAiming"/>). So far this is only the glide's timer: the camera moves, the follow
/// step and the see-through pass of the real aim camera grow here.
/// </summary>
public class AimCamera : Component
{
    /// <summary>The ball is in the aiming mode.</summary>
    public bool m_on;

    /// <summary>Length of the glide, seconds.</summary>
    public float rotateTowardsTime = 1.0f;

    /// <summary>Time since the glide began, seconds of game time.</summary>
    public float m_time;

    protected override void OnEnable() => BallManager.onEnterState += onEnterState;

    protected override void OnDisable() => BallManager.onEnterState -= onEnterState;

    public void onEnterState(string stateID)
    {
        if (stateID == "AIM")
        {
            FindObjectOfType<BallScript>()?.lookAtHole();
            m_time = 0f;
            m_on = true;
        }
        else
        {
            m_on = false;
        }
    }

    protected override void OnFrame()
    {
        // The glide needs a ball to glide to; without one it never ends.
        if (!m_on || m_time >= rotateTowardsTime || FindObjectOfType<BallScript>() is null) return;
        m_time += Time.DeltaTime;
    }

    /// <summary>True once the glide into the aiming position has run its full time.</summary>
    public bool isNotAiming() => rotateTowardsTime <= m_time;
}
