using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A touch button that switches an on/off value of the settings store (1 on, 0 off; never written
/// reads as on) and shows it as a label such as "Music:On". Only a toggle whose <see cref="prefix"/>
/// is "Music" has that role: it tells the listeners its state when it is first shown and after each
/// press, through <see cref="BaseGameManager.buttonTogglePress"/>. A toggle raises no command, plays no
/// sound and is never delayed in the main menu.
/// </summary>
public class ToggleButton : TouchButton
{
    /// <summary>The prefix that gives a toggle its settings role.</summary>
    public const string MUSIC_PREFIX = "Music";

    public GuiText? labelElement;
    public string prefix = MUSIC_PREFIX;
    public string onState = "On";
    public string offState = "Off";
    public bool m_status;
    /// <summary>The settings key of the integer the toggle switches.</summary>
    public string playerPrefData = "";

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        labelElement = GetComponentInChildren<GuiText>();
        if (prefix != MUSIC_PREFIX) return;
        updateLabel();
        BaseGameManager.buttonTogglePress(command, m_status);
    }

    /// <summary>Shows the stored state on the label and reads the status (on only for exactly 1).</summary>
    public void updateLabel()
    {
        int v = Settings.GetInt(playerPrefData, 1);
        if (labelElement is not null) labelElement.Text = prefix + ":" + (v != 0 ? onState : offState);
        m_status = Settings.GetInt(playerPrefData, 1) == 1;
    }

    /// <summary>Switches the stored value (0 becomes 1, anything else 0) without updating the label or telling anyone.</summary>
    public void togglePlayerPref()
    {
        int flipped = flippedValue();
        Settings.SetInt(playerPrefData, flipped);
        m_status = flipped == 1;
    }

    public override void onPress()
    {
        if (prefix != MUSIC_PREFIX) return;
        int flipped = flippedValue();
        Settings.SetInt(playerPrefData, flipped);
        m_status = flipped == 1;
        updateLabel();
        BaseGameManager.buttonTogglePress(command, m_status);
    }

    private int flippedValue() => Settings.GetInt(playerPrefData, 1) == 0 ? 1 : 0;
}
