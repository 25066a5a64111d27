using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The pause screen: resume, give up and, in single play, back to the main menu. It remembers the hole
/// state the pause interrupted (aiming, rolling, out of bounds) and enters it again on resume, so the
/// play screen and the camera of that state come back before game time runs again.
/// </summary>
public class PauseState : BaseMenuState
{
    public string resumeID = "Resume";
    public string giveUpID = "Give Up";
    public string returnToMainID = "Return To Main";

    internal GameScript? m_gameScript;

    /// <summary>The return-to-main button, which online play does not offer.</summary>
    public SceneObject? mainMenuGO;

    /// <summary>The hole state entered again on resume: the one the pause interrupted.</summary>
    internal string m_prevState = "";

    /// <summary>The last hole state other than PAUSE announced on the game-state hub.</summary>
    private string m_lastState = "";

    protected override void OnFirstFrame()
    {
        if (!Net.Client.OfflineMode && mainMenuGO is not null) Destroy(mainMenuGO);
        m_gameScript = World.FindWithTag("Game")?.GetComponent<GameScript>();
    }

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public override void onEnterState(string stateID)
    {
        if (stateID == nameof(State.PAUSE))
        {
            // Escape pauses in every GUI pass of its frame: the first PAUSE has recorded the state already.
            m_prevState = m_lastState;
            m_pausedFrame = Time.FrameCount;
            MenuStateManager.enterState(m_stateID);
            return;
        }
        // Menu-state IDs come through here too; only hole states are worth returning to.
        if (Array.IndexOf(Enum.GetNames<State>(), stateID) >= 0) m_lastState = stateID;
        base.onEnterState(stateID);
    }

    /// <summary>The frame in which the game was last paused.</summary>
    private int m_pausedFrame = -1;

    /// <summary>Escape, pressed again in a later frame than the one that paused, resumes as the resume button does.</summary>
    public override void onGUI()
    {
        if (!Input.GetKeyDown(Key.Escape) || !GameConfig.getPaused() || m_pausedFrame == Time.FrameCount) return;
        onButtonPress(resumeID);
        // The same key must not pause again from the play screen in this frame's later passes.
        Input.ResetInputAxes();
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id == resumeID)
        {
            // A pause before any hole state can only have come from the play screen.
            GameManager.enterState(m_prevState.Length > 0 ? m_prevState : nameof(State.PLAY));
            m_gameScript?.resume();
        }
        if (id == giveUpID) m_gameScript?.giveUp();
        if (id == returnToMainID) m_gameScript?.returnToMain();
    }
}
