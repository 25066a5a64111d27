using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The start screen of a hole: the hole number, its par and the start button, or, online, a waiting indicator
/// until the room's start signal arrives. It is shown from the hole's first frame (the scene places it
/// at its shown position with <c>m_on</c> set) and hands over to the play screen on the start command.
/// </summary>
public class InitState : BaseMenuState
{
    /// <summary>Shows the hole number.</summary>
    public GuiText? holeGT;

    /// <summary>Shows the hole's par.</summary>
    public GuiText? parGT;

    internal GameScript? m_gameScript;

    /// <summary>The start button.</summary>
    public SceneObject? startButtonGO;

    /// <summary>Shown instead of the start button until the hole may start.</summary>
    public SceneObject? waitGO;

    /// <summary>Command of the start button.</summary>
    public string startID = "start";

    protected override void OnFirstFrame()
    {
        m_gameScript = FindObjectOfType<GameScript>();
        m_on = true;
        m_dir = 1f;
        m_done = true;
        if (Net.Client.OfflineMode) waitGO?.SetActive(false);
        else startButtonGO?.SetActive(false);
        // The room's start signal may have come before this screen's first frame (the master client
        // sends it as the scene loads): then the hole has started and the button shows at once.
        if (ConnectManager.Instance?.getStartedHole() == true)
        {
            waitGO?.SetActive(false);
            startButtonGO?.SetActive(true);
        }
    }

    /// <summary>The hole has started for everyone: the start button replaces the waiting indicator.</summary>
    [ListensTo(typeof(GolfManager), nameof(GolfManager.onStartHole))]
    public void onStart()
    {
        if (waitGO is null) return;
        waitGO.SetActive(false);
        startButtonGO?.SetActive(true);
    }

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public override void onEnterState(string stateID)
    {
        if (stateID == nameof(State.INIT)) MenuStateManager.enterState(m_stateID);
        else base.onEnterState(stateID);
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id != startID) return;
        Log.Info("Start button: " + id);
        GameManager.enterState(nameof(State.PLAY));
    }

    public override void onGUI()
    {
        if (guiSkin0 is not null) Gui.Skin = guiSkin0;
        if (holeGT is not null) holeGT.Text = Scenes.CurrentIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (parGT is not null && m_gameScript is not null) parGT.Text = m_gameScript.getPar().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
