using System.Globalization;
using System.Numerics;
using System.Text;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The main menu's players screen: the four players' names in the order they take their turns, each
/// with the hot-seat wins the profile counts for it. Pressing a name edits it from the keyboard: the
/// first character typed replaces the old name (as a selected text would), then letters, digits, space,
/// '-', '_' and '.' as the keyboard types them, Backspace rubs out; Enter, another name or Done keeps
/// it, Escape drops the change. A name another player has is refused with the reason.
/// </summary>
/// <remarks>
/// The screen stands in for the main menu while it is open: the menu waits one screen to the left and
/// this one takes its place, so the menu's own buttons cannot be pressed through it. Space takes no
/// screenshot while a name is being typed.
/// </remarks>
public class PlayerNamesScreen : Component
{
    /// <summary>The command that opens the screen, and the one of its Done button.</summary>
    public string openID = "Names";
    public string doneID = "NamesDone";

    /// <summary>Commands of the name buttons: this and the player's number ("Name1" ...).</summary>
    public string nameIDPrefix = "Name";

    /// <summary>The main menu, moved aside while this screen is open.</summary>
    public SceneObject? menu;

    /// <summary>The four name buttons, whose labels show the names.</summary>
    public List<SceneObject> nameButtons = [];

    /// <summary>The four texts of the wins counted for each name.</summary>
    public List<GuiText> winsTexts = [];

    /// <summary>A line under the names: how to edit them, or why a name was refused.</summary>
    public GuiText? hint;

    public string hintText = "Press a name to type another. Players take turns in this order at every hole.";

    /// <summary>Where the hidden screen (and the main menu, while this is open) waits.</summary>
    public Vector3 away = new(-1f, 0f, 0f);

    private readonly StringBuilder m_typed = new();
    private int m_editing = -1;
    private bool m_untouched;
    private readonly List<TakeScreenshot> m_screenshots = [];

    /// <summary>The player whose name is being typed; -1 when none.</summary>
    public int editing => m_editing;

    /// <summary>True while the screen is open.</summary>
    public bool isOpen { get; private set; }

    protected override void OnFirstFrame()
    {
        Transform.LocalPosition = away;
        show();
    }

    protected override void OnDisable() => screenshots(true);

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id == openID) open(true);
        else if (id == doneID)
        {
            keep();
            open(false);
        }
        else if (isOpen && id.StartsWith(nameIDPrefix, StringComparison.Ordinal)
            && int.TryParse(id.AsSpan(nameIDPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
            && number >= 1 && number <= HotSeatRound.MAX_PLAYERS)
        {
            keep();
            edit(number - 1);
        }
    }

    private void open(bool on)
    {
        isOpen = on;
        Transform.LocalPosition = on ? Vector3.Zero : away;
        if (menu is not null) menu.Transform.LocalPosition = on ? away : Vector3.Zero;
        if (hint is not null) hint.Text = hintText;
        if (!on && m_editing >= 0) stopEditing();
        else show();
    }

    private void edit(int player)
    {
        m_editing = player;
        m_typed.Clear().Append(HotSeatRound.playerName(player));
        m_untouched = true;
        screenshots(false);
        show();
    }

    /// <summary>The name being typed is kept (or refused, with the reason under the names).</summary>
    private void keep()
    {
        if (m_editing < 0) return;
        var problem = PlayerNames.trySet(m_editing, m_typed.ToString());
        if (problem is not null) Log.Info("Name refused: " + problem);
        if (hint is not null) hint.Text = problem ?? hintText;
        stopEditing();
    }

    private void stopEditing()
    {
        m_editing = -1;
        screenshots(true);
        show();
    }

    protected override void OnFrame()
    {
        if (m_editing < 0)
        {
            if (isOpen && Input.GetKeyDown(Key.Escape)) open(false);
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            keep();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            stopEditing();
            return;
        }
        bool changed = false;
        if (Input.GetKeyDown(Key.Backspace))
        {
            m_typed.Length = m_untouched ? 0 : Math.Max(0, m_typed.Length - 1);
            m_untouched = false;
            changed = true;
        }
        foreach (char c in Input.TypedText)
        {
            if (!PlayerNames.allowed(c) || (c == ' ' && (m_untouched || m_typed.Length == 0 || m_typed[^1] == ' '))) continue;
            if (m_untouched) m_typed.Clear();
            m_untouched = false;
            if (m_typed.Length < PlayerNames.MAX_LENGTH) m_typed.Append(c);
            changed = true;
        }
        if (changed) show();
    }

    /// <summary>Every row's name (the one being typed with a cursor) and wins.</summary>
    private void show()
    {
        for (int p = 0; p < HotSeatRound.MAX_PLAYERS; p++)
        {
            string number = (p + 1).ToString(CultureInfo.InvariantCulture) + ". ";
            if (p < nameButtons.Count && nameButtons[p].GetComponent<GuiText>() is { } label)
                label.Text = number + (p == m_editing ? m_typed + "_" : HotSeatRound.playerName(p));
            if (p < winsTexts.Count) winsTexts[p].Text = HotSeatRound.winsText(p);
        }
    }

    /// <summary>Space types a space, not a screenshot, while a name is typed.</summary>
    private void screenshots(bool on)
    {
        if (!on) World.FindObjectsOfType(m_screenshots);
        foreach (var s in m_screenshots)
            if (!s.IsDestroyed) s.Enabled = on;
        if (on) m_screenshots.Clear();
    }
}
