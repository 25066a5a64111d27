using System.Globalization;
using MiniGolf.Contract;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

// Keeping the players' holes in step: the start signal, the finish counter, the running totals, the
// shot clock and a player leaving. The start signal, the clock and the everyone-finished call are the
// master client's to send; a player reports only its own total and finishes a hole once.
public partial class ConnectManager
{
    /// <summary>Finish calls counted for the current hole, the player's own included.</summary>
    private int m_playerFinishedCount = 0;

    /// <summary>The players whose finish has been counted for the current hole.</summary>
    private readonly HashSet<int> m_playersFinished = [];

    /// <summary>Last course total reported by each player ID.</summary>
    private readonly Dictionary<int, int> m_playerScores = [];

    /// <summary>The hole's start signal has come and the local player has not finished it yet.</summary>
    private bool m_startedHole = false;

    /// <summary>Whether online holes run a shot clock.</summary>
    public bool useShotClock = true;

    /// <summary>Seconds left on the running shot clock (counted on the master client).</summary>
    private int m_shotClock = 0;

    /// <summary>Seconds on the shot clock when a hole starts.</summary>
    public int shotClock = 60;

    private GuiText? m_shotClockText;

    // ---- what the hole-level hub tells the manager ----

    /// <summary>The hole controller's report of the local player's course total goes to every player.</summary>
    [ListensTo(typeof(GolfManager), nameof(GolfManager.onSetPlayersScore))]
    public void onSetPlayersScore(int playerIndex, int score)
    {
        m_networkView?.RPC(nameof(setScoreRPC), RpcTarget.All, playerIndex, score);
    }

    /// <summary>The local player has finished the hole: every player counts it.</summary>
    [ListensTo(typeof(GolfManager), nameof(GolfManager.onFinishHole))]
    public void onFinishHole()
    {
        m_startedHole = false;
        m_networkView?.RPC(nameof(increaseFinishCountRPC), RpcTarget.All);
    }

    /// <summary>The last total reported by that player, or 0 when it never reported.</summary>
    [ListensTo(typeof(GolfManager), nameof(GolfManager.onGetOtherScore))]
    public int onGetOtherScore(int playerIndex) => m_playerScores.TryGetValue(playerIndex, out var score) ? score : 0;

    public bool getStartedHole() => m_startedHole;

    /// <summary>Stops every timed sequence of the manager (the shot clock, a scene move not yet made) and blanks the clock's text.</summary>
    public void stopClock()
    {
        StopAllSequences();
        if (m_shotClockText is not null) m_shotClockText.Text = "";
    }

    /// <summary>The master client's shot clock: shows the seconds left to everyone once a second of game time, then time's up.</summary>
    public System.Collections.IEnumerator ShotClockIE()
    {
        while (true)
        {
            m_networkView?.RPC(nameof(setTimeRPC), RpcTarget.All, m_shotClock);
            if (m_shotClock <= 0)
            {
                if (m_shotClockText is not null) m_shotClockText.Text = "";
                m_networkView?.RPC(nameof(timesUpRPC), RpcTarget.All);
                yield break;
            }
            yield return Wait.Seconds(1f);
            m_shotClock -= 1;
        }
    }

    /// <summary>Another player has left: clock off, and back to the main menu from a hole.</summary>
    public void OnPlayerLeftRoom(NetworkPlayer player)
    {
        stopClock();
        if (Scenes.CurrentIndex > 0 && player.ID != client.LocalPlayer.ID) loadLevel(0);
    }

    // ---- remote calls ----

    [RemoteCallable]
    public void startHoleRPC(RemoteCallInfo info)
    {
        if (!fromMasterClient(nameof(startHoleRPC), info)) return;
        Log.Info("startHole");
        m_startedHole = true;
        // A hole left unfinished (a player went away during it) must not count towards this one.
        m_playerFinishedCount = 0;
        m_playersFinished.Clear();
        GolfManager.startHole();
        if (useShotClock && !client.OfflineMode && client.IsMasterClient)
        {
            m_shotClock = shotClock;
            stopClock();
            StartSequence(ShotClockIE());
        }
    }

    [RemoteCallable]
    public void setTimeRPC(int timeLeft, RemoteCallInfo info)
    {
        if (!fromMasterClient(nameof(setTimeRPC), info)) return;
        if (m_shotClockText is not null) m_shotClockText.Text = timeLeft.ToString(CultureInfo.InvariantCulture);
    }

    [RemoteCallable]
    public void timesUpRPC(RemoteCallInfo info)
    {
        if (!fromMasterClient(nameof(timesUpRPC), info)) return;
        GolfManager.timesUp();
    }

    [RemoteCallable]
    public void setScoreRPC(int playerIndex, int score, RemoteCallInfo info)
    {
        if (playerIndex != info.Sender.ID)
        {
            Log.Warning($"setScoreRPC refused: player {info.Sender.ID} reported a score for player {playerIndex}");
            return;
        }
        Log.Info("setScoreRPC PlayerIndex " + playerIndex + " score " + score);
        m_playerScores[playerIndex] = score;
    }

    [RemoteCallable]
    public void increaseFinishCountRPC(RemoteCallInfo info)
    {
        if (!m_playersFinished.Add(info.Sender.ID))
        {
            Log.Warning($"increaseFinishCountRPC refused: player {info.Sender.ID} has already finished this hole");
            return;
        }
        m_playerFinishedCount += 1;
        Log.Info("m_playerFinishedCount" + m_playerFinishedCount);
        if (client.IsMasterClient && client.CurrentRoom is { } room && m_playerFinishedCount == room.PlayerCount)
            m_networkView?.RPC(nameof(allPlayersFinishedRPC), RpcTarget.All);
    }

    [RemoteCallable]
    public void allPlayersFinishedRPC(RemoteCallInfo info)
    {
        if (!fromMasterClient(nameof(allPlayersFinishedRPC), info)) return;
        stopClock();
        GolfManager.everyoneFinishedHole();
        m_playerFinishedCount = 0;
        m_playersFinished.Clear();
    }

    /// <summary>True for a call from the room's master client; anything else is refused with a log line.</summary>
    private static bool fromMasterClient(string method, RemoteCallInfo info)
    {
        if (info.SenderIsMasterClient) return true;
        Log.Warning($"{method} refused: player {info.Sender.ID} is not the master client");
        return false;
    }
}
