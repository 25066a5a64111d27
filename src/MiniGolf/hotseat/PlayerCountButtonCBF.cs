using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The main menu's players button: each press picks one more player for the next round (1 to 4, then
/// 1 again) and shows the count on the button ("Players: 2"); with more than one, the play button says
/// it starts a round for them.
/// </summary>
public class PlayerCountButtonCBF : Component
{
    public string buttonID = "Players";

    public string prefix = "Players: ";

    /// <summary>The players button, whose label shows the count.</summary>
    public SceneObject? countButton;

    /// <summary>The button that starts play; its label names the players when there are several.</summary>
    public SceneObject? playButton;

    /// <summary>The play button's label for a round of several; {0} is the count.</summary>
    public string severalLabel = "Play ({0} players)";

    private string? m_singleLabel;

    protected override void OnFirstFrame()
    {
        m_singleLabel = playLabel()?.Text;
        show(HotSeatRound.Current.playerCount);
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id != buttonID) return;
        int count = HotSeatRound.Current.cyclePlayers();
        Log.Info($"Players for the next round: {count}");
        show(count);
    }

    private void show(int count)
    {
        if (countButton?.GetComponent<GuiText>() is { } text) text.Text = prefix + count.ToString(CultureInfo.InvariantCulture);
        if (playLabel() is { } label && m_singleLabel is not null)
            label.Text = count > 1 ? string.Format(CultureInfo.InvariantCulture, severalLabel, count) : m_singleLabel;
    }

    private GuiText? playLabel() => playButton?.GetComponent<GuiText>();
}
