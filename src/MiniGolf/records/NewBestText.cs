using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// On the score card: "New best!" when the hole just finished bettered the player's record for it, and
/// "New course best!" beside it when the course's last hole ended a round below the course record;
/// empty otherwise. The text changes only when the records do, so steady frames make no strings.
/// </summary>
public class NewBestText : Component
{
    public string newHoleBest = "New best!";

    public string newCourseBest = "New course best!";

    private HoleOutcome m_shown;
    private bool m_shownCourse;
    private GuiText? m_text;

    protected override void OnFirstFrame()
    {
        m_text = GetComponent<GuiText>();
        if (m_text is not null) m_text.Text = "";
    }

    protected override void OnFrame()
    {
        if (m_text is null) return;
        var records = PersonalRecords.Current;
        if (records.lastHole == m_shown && records.courseBeaten == m_shownCourse) return;
        m_shown = records.lastHole;
        m_shownCourse = records.courseBeaten;
        bool hole = m_shown.beaten && m_shown.hole == Scenes.CurrentName;
        m_text.Text = (hole, m_shownCourse) switch
        {
            (true, true) => newHoleBest + "  " + newCourseBest,
            (true, false) => newHoleBest,
            (false, true) => newCourseBest,
            _ => "",
        };
    }
}
