using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Turns the practice-mode toggle with the matching id into the stored practice flag: on, the course
/// ends in the main menu; off, it ends on the course results.
/// </summary>
public class PracticeModeToggleCBF : Component
{
    public string buttonID = "buttonID";

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonTogglePress))]
    public void onButtonTogglePress(string str, bool status)
    {
        if (str != buttonID) return;
        Constants.setPracticeMode(status);
    }
}
