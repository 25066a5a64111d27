using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Whose turn it is in a hot-seat round ("Bob's turn") on its object's text element, and, where
/// <see cref="showOrder"/> asks for it, the rule of the turns under it; empty in single and online play.
/// The turn changes only with the scene, so the text is made once.
/// </summary>
public class HotSeatTurnText : Component
{
    public string suffix = "'s turn";

    /// <summary>A second line that says the players take their turns in order, and names them in it.</summary>
    public bool showOrder;

    public string orderPrefix = "Every hole, in turn: ";

    protected override void OnFirstFrame()
    {
        var text = GetComponent<GuiText>();
        if (text is null) return;
        var round = HotSeatRound.Current;
        if (!round.isOn)
        {
            text.Text = "";
            return;
        }
        text.Text = round.currentName + suffix;
        if (showOrder)
            text.Text += "\n" + orderPrefix + string.Join(", ", Enumerable.Range(0, round.playerCount).Select(HotSeatRound.playerName));
    }
}
