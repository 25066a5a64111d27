using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Stands in for the hole's start screen: on the frame after the hole announces "INIT" it raises "PLAY"
/// once, so a hole can be played straight away. A hole scene with a real start screen leaves it out.
/// </summary>
public class AutoStartHole : Component
{
    private bool m_sawInit;
    private bool m_started;

    protected override void OnEnable() => GameManager.onEnterState += onEnterState;

    protected override void OnDisable() => GameManager.onEnterState -= onEnterState;

    public void onEnterState(string stateID)
    {
        if (stateID == nameof(State.INIT)) m_sawInit = true;
    }

    protected override void OnFrame()
    {
        if (!m_sawInit || m_started) return;
        m_started = true;
        GameManager.enterState(nameof(State.PLAY));
    }
}
