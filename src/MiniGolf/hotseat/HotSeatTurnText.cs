using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Whose turn it is in a hot-seat round ("Player 2's turn") on its object's text element; empty in
/// single and online play. The turn changes only with the scene, so the text is made once.
/// </summary>
public class HotSeatTurnText : Component
{
    public string suffix = "'s turn";

    protected override void OnFirstFrame()
    {
        var text = GetComponent<GuiText>();
        if (text is null) return;
        var round = HotSeatRound.Current;
        text.Text = round.isOn ? round.currentName + suffix : "";
    }
}
