using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Turns the main menu's commands into play: "start" is single play, "Multiplayer" online play, on the
/// connection manager. Belongs in the main menu only: in a hole scene the start button raises the same
/// "start" to begin the hole. The manager is switched on once the menu's first connection has answered;
/// a command pressed before that waits for it rather than being lost.
/// </summary>
public class NetworkEvents : Component
{
    /// <summary>A command pressed before the connection manager was switched on.</summary>
    private string? m_waiting;

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string str)
    {
        if (str is not ("start" or "Multiplayer")) return;
        if (ConnectManager.Instance is { } manager)
        {
            run(manager, str);
            return;
        }
        Log.Info($"Main menu: \"{str}\" waits for the first connection to answer");
        m_waiting = str;
    }

    protected override void OnFrame()
    {
        if (m_waiting is null || ConnectManager.Instance is not { } manager) return;
        var command = m_waiting;
        m_waiting = null;
        run(manager, command);
    }

    private static void run(ConnectManager manager, string command)
    {
        if (command == "start") manager.handleSinglePlayer();
        else manager.handleMultiplayer();
    }
}
