using System.Globalization;
using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The score card, shown when a hole ends: the golf term of the result with its sound, the course
/// total (and online the opponent's), an 18-hole grid of strokes and pars from the settings store, and
/// the next-hole button. Online the button waits behind an indicator until every player has finished.
/// The grid's text elements are the objects named "Hole" + NN + "gt" (strokes) and "Par" + NN, where
/// NN is the hole number in two digits.
/// </summary>
public class ScoreState : BaseMenuState
{
    public AudioClip? holeInOneAC;

    /// <summary>The term for holing the first stroke, whatever the par.</summary>
    public string holeInOneSTR = "Hole in one";

    /// <summary>Sounds by strokes over par; index 0 is par.</summary>
    public List<AudioClip?> strokeACs = [];

    /// <summary>Terms by strokes over par; index 0 is par.</summary>
    public List<string> strokeStrings = ["Par", "Boogey", "Double Boogey", "Triple Boogey", "Quadruple Boogey", "Big Eight!"];

    /// <summary>Sounds by strokes under par; index 0 is one under.</summary>
    public List<AudioClip?> negStrokesAC = [];

    /// <summary>Terms by strokes under par; index 0 is one under.</summary>
    public List<string> negStrokes = ["Birdie", "Eagle", "Albatross"];

    internal GameScript? m_gameScript;

    /// <summary>Command of the next-hole button.</summary>
    public string nextSceneID = "NextScene";

    /// <summary>The next-hole button's label on the course's last hole, where it ends the course.</summary>
    public string lastHoleLabel = "Finish";

    /// <summary>The term sound has been played in this hole scene.</summary>
    internal bool m_oneTime;

    /// <summary>Strokes per hole, index = hole - 1; found by name at the first frame.</summary>
    internal GuiText?[] scoreGTs = new GuiText?[HOLES];

    /// <summary>Par per hole, index = hole - 1; found by name at the first frame.</summary>
    internal GuiText?[] parGTs = new GuiText?[HOLES];

    /// <summary>The opponent's course total.</summary>
    public GuiText? total2GT;

    /// <summary>Backdrop of the opponent's total.</summary>
    public SceneObject? totalBackground2;

    /// <summary>The caption of the opponent's total, hidden with it.</summary>
    public SceneObject? opponentLabel;

    /// <summary>The next-hole button.</summary>
    public SceneObject? startButtonGO;

    /// <summary>Shown instead of the next-hole button until everyone has finished.</summary>
    public SceneObject? waitGO;

    /// <summary>The term for this hole.</summary>
    public GuiText? resultGT;

    /// <summary>The player's course total.</summary>
    public GuiText? totalGT;

    private const int HOLES = 18;
    private const string SHOWSCORE = nameof(State.SHOWSCORE);

    protected override void OnCloned()
    {
        base.OnCloned();
        scoreGTs = new GuiText?[HOLES];
        parGTs = new GuiText?[HOLES];
        strokeACs = [.. strokeACs];
        strokeStrings = [.. strokeStrings];
        negStrokesAC = [.. negStrokesAC];
        negStrokes = [.. negStrokes];
    }

    protected override void OnFirstFrame()
    {
        m_on = false;
        bool offline = Net.Client.OfflineMode;
        Log.Info("Score card: offline " + offline);
        if (offline)
        {
            total2GT?.SceneObject.SetActive(false);
            totalBackground2?.SetActive(false);
            opponentLabel?.SetActive(false);
            waitGO?.SetActive(false);
        }
        else
        {
            startButtonGO?.SetActive(false);
        }
        m_gameScript = World.FindWithTag("Game")?.GetComponent<GameScript>();
        for (int n = 1; n <= HOLES; n++)
        {
            string nn = n.ToString("00", CultureInfo.InvariantCulture);
            scoreGTs[n - 1] = clearedText("Hole" + nn + "gt");
            parGTs[n - 1] = clearedText("Par" + nn);
        }
        if (m_gameScript is not null && m_gameScript.isLastHole() && startButtonGO is not null
            && (startButtonGO.GetComponent<GuiText>() ?? startButtonGO.GetComponentInChildren<GuiText>()) is { } label)
            label.Text = lastHoleLabel;
    }

    /// <summary>The card draws again, without a slide, while a score state is current.</summary>
    protected override void OnFrame()
    {
        if (!m_on && MenuStateManager.CURRENT_STATE.Contains(SHOWSCORE, StringComparison.OrdinalIgnoreCase)) m_on = true;
    }

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public override void onEnterState(string stateID)
    {
        if (stateID != SHOWSCORE)
        {
            base.onEnterState(stateID);
            return;
        }
        MenuStateManager.enterState(m_stateID);
        if (m_oneTime) return;
        m_oneTime = true;
        if (m_gameScript is null) return;
        int strokes = m_gameScript.getNomStrokes();
        var clip = getTermClip(strokes, strokes - m_gameScript.getPar());
        if (clip is not null) GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    public override void onGUI()
    {
        if (m_on) Input.CursorLocked = false;
        if (m_gameScript is null) return;
        int strokes = m_gameScript.getNomStrokes();
        int total = m_gameScript.getTotalScore();
        int par = m_gameScript.getPar();
        if (total2GT is not null) total2GT.Text = decimalText(GolfManager.getOtherScore(Misc.getOtherPlayer()));
        if (totalGT is not null) totalGT.Text = decimalText(total);
        if (resultGT is not null) resultGT.Text = getTermString(strokes, strokes - par);

        int current = m_gameScript.getHoleNomUsingCourse();
        for (int h = 1; h <= HOLES && h <= current; h++)
        {
            if (parGTs[h - 1] is { } parText) parText.Text = decimalText(m_gameScript.getParForHole(h));
            if (scoreGTs[h - 1] is { } scoreText) scoreText.Text = decimalText(m_gameScript.getTotalScoreAtHole(h));
        }
    }

    /// <summary>Everyone in the room has finished the hole: the next-hole button replaces the waiting indicator.</summary>
    [ListensTo(typeof(GolfManager), nameof(GolfManager.onEveryoneFinishedHole))]
    public void onEveryoneFinishedHole()
    {
        waitGO?.SetActive(false);
        startButtonGO?.SetActive(true);
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id == nextSceneID) m_gameScript?.nextScene();
    }

    /// <summary>
    /// The golf term for a hole played in <paramref name="strokes"/> strokes, <paramref name="overPar"/>
    /// of them over par (negative under par); the worst term past the end of the list over par, empty past the end under par.
    /// </summary>
    public string getTermString(int strokes, int overPar) => pick(strokes, overPar, holeInOneSTR, strokeStrings, negStrokes) ?? "";

    /// <summary>The sound for the same result, by the same rule; null outside the lists.</summary>
    public AudioClip? getTermClip(int strokes, int overPar) => pick(strokes, overPar, holeInOneAC, strokeACs, negStrokesAC);

    private static T? pick<T>(int strokes, int overPar, T holeInOne, List<T> over, List<T> under) where T : class?
    {
        if (strokes == 1) return holeInOne;
        // past the end of the list over par the worst term stands (on a par-2 hole the stroke limit is six over)
        if (overPar >= 0) return over.Count == 0 ? null : over[Math.Min(overPar, over.Count - 1)];
        int below = -overPar - 1;
        return below < under.Count ? under[below] : null;
    }

    private GuiText? clearedText(string name)
    {
        var text = World.Find(name)?.GetComponent<GuiText>();
        if (text is not null) text.Text = "";
        return text;
    }

    private static string decimalText(int value) => NumberText.Of(value);
}
