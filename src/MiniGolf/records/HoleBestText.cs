using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// On the hole's start screen: the player's record for this hole ("Best: 2") on its object's text
/// element, empty on a hole never holed. The record cannot change before the hole starts, so the text is
/// made once.
/// </summary>
public class HoleBestText : Component
{
    protected override void OnFirstFrame()
    {
        var text = GetComponent<GuiText>();
        if (text is null) return;
        text.Text = PersonalRecords.bestText(PersonalRecords.Current.bestForHole(Scenes.CurrentName));
    }
}
