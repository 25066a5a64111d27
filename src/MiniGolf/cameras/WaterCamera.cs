using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A slow orbit around the spot where the ball went into the water, at water level. On while the hole
/// state is "WATER_HAZARD"; the centre is taken when that state begins.
/// </summary>
public class WaterCamera : Component
{
    /// <summary>Orbit speed, degrees per second.</summary>
    public float spinSpeed = 10f;

    /// <summary>Camera position relative to the centre before the orbit turn.</summary>
    public Vector3 cameraOffset = new(30f, 30f, 30f);

    /// <summary>Current orbit angle, degrees; never reset.</summary>
    internal float m_angle;

    /// <summary>The hole state "WATER_HAZARD" is current.</summary>
    public bool m_on;

    /// <summary>The orbit centre: (ball x, 0, ball z) when the ball went into the water.</summary>
    internal Vector3 m_waterPos;

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public void onEnterState(string stateID)
    {
        if (stateID != nameof(State.WATER_HAZARD))
        {
            m_on = false;
            return;
        }
        var ball = FindObjectOfType<BallScript>();
        if (ball is not null)
        {
            var p = ball.getPos();
            m_waterPos = new Vector3(p.X, 0f, p.Z);
        }
        m_on = true;
    }

    protected override void OnFrame()
    {
        if (!m_on) return;
        var camera = Camera.MainOf(World);
        if (camera is not null) Orbit.place(camera.Transform, m_waterPos, cameraOffset, m_angle);
        m_angle += Time.DeltaTime * spinSpeed;
    }
}
