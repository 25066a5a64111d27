using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// Beside the main menu's online button (on its parent): after a press, the button's label says the game is looking for an opponent
/// ("Waiting for an opponent", with dots that count up) until a second player is in the room and the
/// match starts; it reads "Online Play" again when the connection is lost on the way.
/// </summary>
public class OnlineWaitLabel : Component
{
    /// <summary>The command of the online button.</summary>
    public string command = "Multiplayer";

    /// <summary>The line shown while waiting, before its dots.</summary>
    public string waitingText = "Waiting for an opponent";

    internal bool m_waiting;
    private GuiText? m_label;
    private string m_restText = "";
    private bool m_wasConnected;
    private readonly string?[] m_lines = new string?[4];

    protected override void OnFirstFrame()
    {
        m_label = GetComponentInChildren<GuiText>();
        m_restText = m_label?.Text ?? "";
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id != command) return;
        m_waiting = true;
        m_wasConnected = false;
    }

    protected override void OnFrame()
    {
        if (m_label is null || !m_waiting) return;
        var client = Net.Client;
        if (client.IsConnected) m_wasConnected = true;
        else if (m_wasConnected)
        {
            // lost on the way: the button offers online play again
            m_waiting = false;
            m_label.Text = m_restText;
            return;
        }
        int dots = (int)(Time.RealtimeSinceStartup * 2f) % 4;
        if (m_lines[0] is null || !m_lines[0]!.StartsWith(waitingText, StringComparison.Ordinal))
            for (int i = 0; i < m_lines.Length; i++) m_lines[i] = waitingText + new string('.', i);
        m_label.Text = m_lines[dots]!;
    }
}
