using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A touch button that switches an on/off value of the settings store (1 on, 0 off; never written
/// reads as <see cref="defaultValue"/>, on unless set otherwise) and shows it as a label such as
/// "Music: On". Only a toggle whose <see cref="prefix"/> is "Music" has that role: it tells the listeners its state when it is first shown and after each
/// press, through <see cref="BaseGameManager.buttonTogglePress"/>. A toggle raises no command, plays no
/// sound and is never delayed in the main menu.
/// <para>
/// The same toggle serves the other options of the main menu: <see cref="caption"/> names the option on
/// the label in place of the prefix ("Practice: On"), and <see cref="defaultValue"/> is the value of a
/// key never written, for options that start off (inverted aiming, "GolfXAxis").
/// </para>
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
    /// <summary>The text before the colon on the label; the prefix when empty.</summary>
    public string caption = "";
    /// <summary>The value of <see cref="playerPrefData"/> while it has never been written.</summary>
    public int defaultValue = 1;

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
        int v = Settings.GetInt(playerPrefData, defaultValue);
        if (labelElement is not null) labelElement.Text = (caption.Length > 0 ? caption : prefix) + ": " + (v != 0 ? onState : offState);
        m_status = Settings.GetInt(playerPrefData, defaultValue) == 1;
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

    private int flippedValue() => Settings.GetInt(playerPrefData, defaultValue) == 0 ? 1 : 0;
}
