using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A slow orbit around the ball, high and far: the view at the start of a hole, on the score card and
/// on the course results. On while the hole state is "INIT", "SHOWSCORE" or "SUBMTSCORE". The angle is
/// never reset, so each orbit carries on where the last one stopped.
/// </summary>
public class InitCamera : Component
{
    /// <summary>Orbit speed, degrees per second.</summary>
    public float spinSpeed = 10f;

    /// <summary>Camera position relative to the ball before the orbit turn.</summary>
    public Vector3 cameraOffset = new(30f, 30f, 30f);

    /// <summary>Current orbit angle, degrees.</summary>
    internal float m_angle;

    /// <summary>One of the hole states this camera shows is current.</summary>
    public bool m_on;

    protected override void OnEnable() => GameManager.onEnterState += onEnterState;

    protected override void OnDisable() => GameManager.onEnterState -= onEnterState;

    public void onEnterState(string stateID) =>
        m_on = stateID is nameof(State.INIT) or nameof(State.SUBMTSCORE) or nameof(State.SHOWSCORE);

    protected override void OnFrame()
    {
        if (!m_on) return;
        var ball = FindObjectOfType<BallScript>();
        var camera = Camera.MainOf(World);
        if (ball is not null && camera is not null) Orbit.place(camera.Transform, ball.getPos(), cameraOffset, m_angle);
        m_angle += Time.DeltaTime * spinSpeed;
    }
}
