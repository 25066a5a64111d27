using System.Globalization;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The course results, shown over the last hole when the course ends outside practice mode: the player's
/// name, course total and total par, and, online against an opponent, the verdict, counted once in the
/// win statistics. After a hot-seat round it ranks every player, one a line with the course total and
/// the wins the profile counts for the name, under the course's par, in place of the one player's name and
/// totals, and counts the round once in the profile's hot-seat statistics.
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

    /// <summary>A hot-seat round's players by total, fewest strokes first; empty otherwise.</summary>
    public GuiText? rankingGT;

    /// <summary>What the ranking stands in for after a hot-seat round: the one player's name and totals.</summary>
    public List<SceneObject> singlePlayerOnly = [];

    /// <summary>Where the ranking's lines are centred after a hot-seat round, in the space of what it stands in for.</summary>
    public float rankingY = 0.62f;

    /// <summary>The verdict has been decided and counted.</summary>
    internal bool m_oneTime;

    protected override void OnCloned()
    {
        base.OnCloned();
        achivements = [.. achivements];
    }

    protected override void OnFirstFrame()
    {
        m_gameScript = World.FindWithTag("Game")?.GetComponent<GameScript>();
        // a hot-seat round's verdict is shown like an online one's
        if (HotSeatRound.Current.isOn) return;
        if (Net.Client.OfflineMode || !Misc.haveOpponent()) resultGO?.SetActive(false);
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
        if (HotSeatRound.Current.isOn)
        {
            showHotSeatResults(HotSeatRound.Current, totalPar);
            return;
        }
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

    /// <summary>The course's par, the ranking and the verdict, counted once.</summary>
    private void showHotSeatResults(HotSeatRound round, int totalPar)
    {
        int holes = Math.Min(m_gameScript!.getHole(), GameScript.HOLES_PER_COURSE);
        if (!m_oneTime)
        {
            m_oneTime = true;
            round.countResult(holes);
            var order = round.ranking(holes);
            if (resultsGT is not null) resultsGT.Text = round.verdict(holes);
            foreach (var single in singlePlayerOnly) single.SetActive(false);
            if (rankingGT is not null)
            {
                rankingGT.Transform.LocalPosition = rankingGT.Transform.LocalPosition with { Y = rankingY };
                rankingGT.Text = string.Create(CultureInfo.InvariantCulture, $"Par {totalPar}\n")
                    + string.Join("\n", order.Select((p, i) => string.Create(CultureInfo.InvariantCulture,
                        $"{rankOf(round, order, i, holes)}. {HotSeatRound.playerName(p)}: {round.total(p, holes)} ({HotSeatRound.winsText(p)})")));
            }
        }
    }

    /// <summary>The place of the i-th player in the ranking: players with equal totals share a place.</summary>
    private static int rankOf(HotSeatRound round, List<int> order, int i, int holes)
    {
        while (i > 0 && round.total(order[i - 1], holes) == round.total(order[i], holes)) i--;
        return i + 1;
    }
}
