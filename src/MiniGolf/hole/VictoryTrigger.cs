using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The trigger volume inside the cup, below the rim: the ball dropping in ends the hole. Only the ball
/// that was in the scene on the trigger's first frame counts; anything else falling in is ignored.
/// </summary>
public class VictoryTrigger : Component
{
    private SceneObject? m_playerObj;

    private BallScript? m_ballScript;

    protected override void OnFirstFrame()
    {
        m_playerObj = World.FindWithTag("Player");
        if (m_playerObj is not null) m_ballScript = m_playerObj.GetComponent<BallScript>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (m_playerObj is null || other.SceneObject != m_playerObj || m_ballScript is null) return;
        m_ballScript.victory();
        GameManager.enterState(nameof(State.SHOWSCORE));
    }
}
