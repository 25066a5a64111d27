using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Listens for the button with the matching id. Loading levels goes through the connection manager's
/// scene flow, so a matching press does nothing here yet.
/// </summary>
public class ButtonLevelLoadCBF : Component
{
    public string buttonID = "buttonID";

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string str)
    {
        if (str != buttonID) return;
    }
}
