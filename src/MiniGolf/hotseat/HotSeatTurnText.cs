using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Whose turn it is in a hot-seat round ("Bob's turn", or "Bob's turn (player 2 of 3)") on its object's text element,
/// or, where <see cref="showOrder"/> asks for it, the rule of the turns with the players in their order
/// ("Turn order: Ann, Bob, Cy"; too long a list for a line gives only the rule); empty in single
/// and online play. The turn changes only with the scene, so the text is made once.
/// </summary>
public class HotSeatTurnText : Component
{
    public string suffix = "'s turn";

    /// <summary>Adds the player's place in the order: "(player 2 of 3)".</summary>
    public bool showPlace;

    /// <summary>Says instead that the players take their turns in order, and names them in it.</summary>
    public bool showOrder;

    public string orderPrefix = "Turn order: ";

    /// <summary>The rule alone, when the names make too long a line.</summary>
    public string orderRule = "Players take turns in order at every hole";

    /// <summary>The most characters of a line of the order that the screen's width holds in the main font.</summary>
    public int orderLineLength = 60;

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
        if (!showOrder)
        {
            text.Text = round.currentName + suffix
                + (showPlace ? string.Create(CultureInfo.InvariantCulture, $" (player {round.currentPlayer + 1} of {round.playerCount})") : "");
            return;
        }
        var order = orderPrefix + string.Join(", ", Enumerable.Range(0, round.playerCount).Select(HotSeatRound.playerName));
        text.Text = order.Length <= orderLineLength ? order : orderRule;
    }
}
