using System.Globalization;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The course results, shown over the last hole when the course ends outside practice mode: the player's
/// name, course total and total par, and, online against an opponent, the verdict, counted once in the
/// win statistics.
/// </summary>
public class SubmitState : BaseMenuState
{
    internal GameScript? m_gameScript;

    /// <summary>The name shown on the screen.</summary>
    public string playerName = "QuorbelGamer";

    /// <summary>Command of the return-to-main button.</summary>
    public string returnToMainID = "MainMenu";

    /// <summary>The verdict against the opponent.</summary>
    public GuiText? resultsGT;

    /// <summary>The verdict's panel, hidden when there is no opponent.</summary>
    public SceneObject? resultGO;

    /// <summary>Achievement records for the course; listed here, evaluated by nothing yet.</summary>
    public List<AchivementEx> achivements = [];

    public GuiText? usernameGT;
    public GuiText? totalScoreGT;
    public GuiText? totalParGT;

    /// <summary>The verdict has been decided and counted.</summary>
    internal bool m_oneTime;

    protected override void OnCloned()
    {
        base.OnCloned();
        achivements = [.. achivements];
    }

    protected override void OnFirstFrame()
    {
        if (Net.Client.OfflineMode || !Misc.haveOpponent()) resultGO?.SetActive(false);
        m_gameScript = World.FindWithTag("Game")?.GetComponent<GameScript>();
    }

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public override void onEnterState(string stateID)
    {
        if (stateID == nameof(State.SUBMTSCORE)) MenuStateManager.enterState(m_stateID);
        else if (stateID != nameof(State.PLAY)) base.onEnterState(stateID);
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id == returnToMainID) m_gameScript?.returnToMain();
    }

    public override void onGUI()
    {
        if (guiSkin0 is not null) Gui.Skin = guiSkin0;
        if (m_gameScript is null) return;
        int total = m_gameScript.getTotalScore();
        int totalPar = m_gameScript.getTotalPar();
        if (!Net.Client.OfflineMode && Misc.haveOpponent() && !m_oneTime)
        {
            var verdict = LevelingManager.setResults(total);
            if (resultsGT is not null) resultsGT.Text = verdict;
            m_oneTime = true;
        }
        if (usernameGT is not null) usernameGT.Text = playerName;
        if (totalScoreGT is not null) totalScoreGT.Text = total.ToString(CultureInfo.InvariantCulture);
        if (totalParGT is not null) totalParGT.Text = totalPar.ToString(CultureInfo.InvariantCulture);
    }
}
