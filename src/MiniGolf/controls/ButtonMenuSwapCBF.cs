using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Shows the menu screen carried by <see cref="objectToShow"/> when the button with the matching id is pressed.</summary>
public class ButtonMenuSwapCBF : Component
{
    public string buttonID = "buttonID";
    public SceneObject? objectToShow;

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string str)
    {
        if (str != buttonID) return;
        MenuStateManager.enterStateUsingObject(objectToShow);
    }
}
