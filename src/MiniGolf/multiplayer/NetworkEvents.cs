namespace MiniGolf;

/// <summary>
/// Turns the main menu's commands into play: "start" is single play, "Multiplayer" online play, on the
/// connection manager when there is one. Belongs in the main menu only: in a hole scene the start
/// button raises the same "start" to begin the hole.
/// </summary>
public class NetworkEvents : MiniGolf.Engine.Component
{
    [MiniGolf.Engine.ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string str)
    {
        var manager = ConnectManager.Instance;
        if (manager is null) return;
        if (str == "start") manager.handleSinglePlayer();
        if (str == "Multiplayer") manager.handleMultiplayer();
    }
}
