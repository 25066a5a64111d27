using System.Globalization;
using System.Text;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// On the score card of a hot-seat round: every player's course total so far, one line each, the
/// player whose card it is marked ("> Player 2: 14 <"); empty in single and online play. The text is made again only when a
/// total changes, so steady frames make no strings.
/// </summary>
public class HotSeatTotalsText : Component
{
    private readonly int[] m_shown = new int[HotSeatRound.MAX_PLAYERS + 1];
    private GuiText? m_text;

    protected override void OnFirstFrame()
    {
        m_text = GetComponent<GuiText>();
        if (m_text is not null) m_text.Text = "";
        Array.Fill(m_shown, -1);
    }

    protected override void OnFrame()
    {
        var round = HotSeatRound.Current;
        if (m_text is null || !round.isOn) return;
        int upTo = Math.Min(Scenes.CurrentIndex, GameScript.HOLES_PER_COURSE);
        bool changed = m_shown[HotSeatRound.MAX_PLAYERS] != round.currentPlayer;
        for (int p = 0; p < round.playerCount; p++) changed |= m_shown[p] != round.total(p, upTo);
        if (!changed) return;
        var lines = new StringBuilder();
        for (int p = 0; p < round.playerCount; p++)
        {
            m_shown[p] = round.total(p, upTo);
            if (p > 0) lines.Append('\n');
            // the card's own player between marks on both sides, so the centred lines stay in line
            bool own = p == round.currentPlayer;
            lines.Append(own ? "> " : "").Append(HotSeatRound.playerName(p)).Append(": ")
                .Append(m_shown[p].ToString(CultureInfo.InvariantCulture)).Append(own ? " <" : "");
        }
        m_shown[HotSeatRound.MAX_PLAYERS] = round.currentPlayer;
        m_text.Text = lines.ToString();
    }
}
