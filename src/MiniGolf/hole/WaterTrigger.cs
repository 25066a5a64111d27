using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A trigger volume over water (or out of bounds): the ball falls out and is put back on the spot of its
/// stroke. Only the ball that was in the scene on the trigger's first frame counts.
/// </summary>
public class WaterTrigger : Component
{
    private SceneObject? m_playerObj;

    private BallScript? m_ballScript;

    protected override void OnFirstFrame()
    {
        var ball = World.FindWithTag("Player");
        if (ball is null) return;
        m_playerObj = ball;
        m_ballScript = ball.GetComponent<BallScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The ball ignores this while it is already falling or has won.
        if (m_playerObj is null || other.SceneObject != m_playerObj || m_ballScript is null) return;
        m_ballScript.fallout();
    }
}
