using System.Globalization;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The play screen: hole number, strokes on this hole, the hole's par and the pause button. It stays up while the ball
/// is aimed, rolls or is out of bounds, and slides out for the pause screen, the score card, the results
/// and the start screen. The pause button, or Escape while the screen draws, pauses the game.
/// </summary>
public class PlayState : BaseMenuState
{
    internal GameScript? m_gameScript;

    /// <summary>Shows the hole number.</summary>
    public GuiText? holeGT;

    /// <summary>Shows the strokes taken on this hole.</summary>
    public GuiText? scoreGT;

    /// <summary>Shows the hole's par.</summary>
    public GuiText? parGT;

    /// <summary>Command of the pause button; the scene sets it.</summary>
    public string? buttonID;

    /// <summary>The shot-clock display of online play, which single play has no use for.</summary>
    public const string CLOCK_NAME = "CLOCK";

    protected override void OnFirstFrame()
    {
        m_gameScript = FindObjectOfType<GameScript>();
        if (Net.Client.OfflineMode && World.Find(CLOCK_NAME) is { } clock) Destroy(clock);
    }

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public override void onEnterState(string stateID)
    {
        if (stateID is nameof(State.PLAY) or nameof(State.WATER_HAZARD) or nameof(State.ROLL))
            MenuStateManager.enterState(m_stateID);
        else
            base.onEnterState(stateID);
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (buttonID is not null && id == buttonID) pause();
    }

    public override void onGUI()
    {
        if (guiSkin0 is not null) Gui.Skin = guiSkin0;
        if (m_gameScript is not null)
        {
            if (holeGT is not null) holeGT.Text = m_gameScript.getHoleNomUsingCourse().ToString(CultureInfo.InvariantCulture);
            if (scoreGT is not null) scoreGT.Text = m_gameScript.getNomStrokes().ToString(CultureInfo.InvariantCulture);
            if (parGT is not null) parGT.Text = m_gameScript.getPar().ToString(CultureInfo.InvariantCulture);
        }
        // Once paused, Escape is the pause screen's: it resumes (the play screen draws on while sliding out).
        if (Input.GetKeyDown(Key.Escape) && (!GameConfig.getPaused() || m_pausedFrame == Time.FrameCount)) pause();
    }

    /// <summary>The frame in which this screen last paused the game.</summary>
    private int m_pausedFrame = -1;

    private void pause()
    {
        m_pausedFrame = Time.FrameCount;
        GameManager.enterState(nameof(State.PAUSE));
        GameConfig.setPaused(true);
    }
}
