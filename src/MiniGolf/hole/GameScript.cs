using MiniGolf.Engine;
using MiniGolf.Networking;

namespace MiniGolf;

/// <summary>
/// The hole controller: one per hole scene, on the object tagged "Game". It owns the hole's state and
/// stroke count, stores strokes and par of every hole in the settings store ("GolfTotalHole" + n,
/// "GolfTotalPar" + n, where n is the scene index), applies the stroke limit when the ball reports the end
/// of a stroke, shows the score card and reports the course total when the hole ends, and asks for the
/// next scene. Its state changes are announced on <see cref="GameManager"/>.
/// </summary>
public class GameScript : Component
{
    /// <summary>Strokes taken on this hole; the ball adds one per stroke.</summary>
    public int currentNumberOfStrokes = 0;

    /// <summary>Stroke limit of a hole.</summary>
    public int maxNomStrokes = 8;

    /// <summary>Holes in this world's course; the game's set-up makes it as long as the scene list's holes.</summary>
    public static int HOLES_PER_COURSE
    {
        get => World.Current.Local<Course>().HOLES_PER_COURSE;
        set => World.Current.Local<Course>().HOLES_PER_COURSE = value;
    }

    /// <summary>The course length of one world.</summary>
    private sealed class Course
    {
        public int HOLES_PER_COURSE = 18;
    }

    /// <summary>Played when the hole ends without the ball holed within the limit.</summary>
    public AudioClip? big10AC;

    /// <summary>Played when the ball falls out of the course.</summary>
    public AudioClip? falloutAC;

    /// <summary>Played when the ball is holed within the limit.</summary>
    public AudioClip? winAC;

    /// <summary>The hole ended at the stroke limit, or the player gave it up.</summary>
    internal bool m_failedToGetInHole = false;

    internal BallScript? m_ballScript;

    internal State m_state = State.INIT;

    /// <summary>Made the current skin in every GUI pass.</summary>
    public GuiSkin? guiSkin0;

    internal int m_par = 3;

    /// <summary>Grey level of the default ambient light.</summary>
    public const float color = 0.2f;

    /// <summary>Ambient light of the hole scene.</summary>
    public Color ambientColor = new(color, color, color, 1f);

    /// <summary>The scene object that carries the score card.</summary>
    internal SceneObject? m_scoreStateGO;

    /// <summary>The hole's result has been reported (once per hole).</summary>
    internal bool m_finishedHole = false;

    private const string HOLE_KEY = "GolfTotalHole";
    private const string PAR_KEY = "GolfTotalPar";
    private const int DEFAULT_PAR = 3;

    protected override void OnFirstFrame()
    {
        m_par = DEFAULT_PAR;
        RenderSettings.AmbientLight = ambientColor;
        GameConfig.setPaused(false);

        var scoreState = FindObjectOfType<ScoreState>();
        if (scoreState is not null) m_scoreStateGO = scoreState.SceneObject;

        int hole = getHole();
        if (hole == 1)
        {
            setScoreForHole(1, currentNumberOfStrokes);
            setTotalScore(0);
            PersonalRecords.Current.startRound();
        }

        var parScript = FindObjectOfType<ParScript>();
        if (parScript is not null) m_par = parScript.par;
        setParForHole(hole, m_par);

        var ball = World.FindWithTag("Player");
        if (ball is not null) m_ballScript = ball.GetComponent<BallScript>();

        GameManager.enterState(nameof(State.INIT));
    }

    /// <summary>Pause tracking: the pause flag moves the hole between PLAY and PAUSE.</summary>
    protected override void OnFrame()
    {
        if (m_state is not (State.PLAY or State.PAUSE)) return;
        if (GameConfig.getPaused())
        {
            m_state = State.PAUSE;
            Input.CursorLocked = false;
        }
        else
        {
            m_state = State.PLAY;
        }
    }

    protected override void OnGui()
    {
        if (guiSkin0 is not null) Gui.Skin = guiSkin0;
    }

    // ---- what the hubs tell the hole ----

    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public void onEnterState(string state)
    {
        if (state != nameof(State.PLAY)) return;
        m_ballScript?.setMode(BallMode.AIM);
        m_state = State.PLAY;
    }

    /// <summary>The shot clock ran out: an unfinished hole is given up.</summary>
    [ListensTo(typeof(GolfManager), nameof(GolfManager.onTimesUp))]
    public void onTimesUp()
    {
        if (!m_finishedHole) giveUp();
    }

    // ---- what the ball and the screens call ----

    /// <summary>The ball has been placed on the tee.</summary>
    public void placeBall()
    {
        m_ballScript?.setMode(BallMode.AIM);
        m_state = State.PLAY;
    }

    /// <summary>The ball waits to be placed on the tee.</summary>
    public void startGame()
    {
        m_ballScript?.setMode(BallMode.ON_TEE);
        m_state = State.PLAY;
    }

    /// <summary>A stroke is over: at the stroke limit the hole is failed and the score card shows, otherwise the next stroke may be played.</summary>
    public void onStrokeEnd()
    {
        if (currentNumberOfStrokes > maxNomStrokes - 1)
        {
            m_failedToGetInHole = true;
            Log.Info($"Hole {getHole()}: stroke limit of {maxNomStrokes} reached");
            GameManager.enterState(nameof(State.SHOWSCORE));
        }
        else
        {
            GameManager.enterState(nameof(State.PLAY));
        }
    }

    /// <summary>The ball was put back after falling out: it faces the cup and may be aimed.</summary>
    public void onAimMode()
    {
        if (m_ballScript is not null)
        {
            m_ballScript.lookAtHole();
            m_ballScript.setMode(BallMode.AIM);
        }
        GameManager.enterState(nameof(State.PLAY));
    }

    public void onFallOutStart()
    {
        if (m_ballScript is not null && m_ballScript.hasWon()) return;
        GameManager.enterState(nameof(State.WATER_HAZARD));
        playOnce(falloutAC);
    }

    /// <summary>The hole is over (ball holed, or given up): score card, report, win or fail clip.</summary>
    public void victory()
    {
        setScoreForHole(getHole(), currentNumberOfStrokes);
        if (m_state is not (State.PLAY or State.PAUSE)) return;
        m_state = State.SHOWSCORE;
        MenuStateManager.enterStateUsingObject(m_scoreStateGO);
        finishHole();
        playOnce(m_failedToGetInHole ? big10AC : winAC);
    }

    public void resume() => GameConfig.setPaused(false);

    public void giveUp()
    {
        takeMaximumNumberOfStrokes();
        GameConfig.setPaused(false);
    }

    public void returnToMain() => GolfManager.loadLevel(0, localPlayerID());

    /// <summary>The score card's next-hole command.</summary>
    public void nextScene()
    {
        if (!goToNextLevel()) m_state = State.SUBMTSCORE;
    }

    public int getNomStrokes() => currentNumberOfStrokes;

    public int getPar() => m_par;

    public int getParAtHole(int par) => m_par;

    public int getHoleNomUsingCourse() => getHole();

    public int getHole() => Scenes.CurrentIndex;

    public State getState() => m_state;

    /// <summary>True on the course's last hole, where the score card's button ends the course instead of moving on.</summary>
    public bool isLastHole() => getHole() >= HOLES_PER_COURSE;

    /// <summary>0 for scenes 0 to 18, 1 for 19 to 36, and so on.</summary>
    public int getCourseIndex()
    {
        int scene = getHole();
        int c = 0;
        while (HOLES_PER_COURSE * c + HOLES_PER_COURSE < scene) c++;
        return c;
    }

    public int getParForHole(int holeIndex) => Settings.GetInt(parKey(holeIndex), 0);

    public int getTotalScoreAtHole(int holeIndex) => Settings.GetInt(holeKey(holeIndex), 0);

    /// <summary>Strokes of the course's holes up to this one; holes after it are left out.</summary>
    public int getTotalScore() => sumUpToCurrentHole(s_holeKeys, HOLE_KEY);

    /// <summary>Pars of the course's holes up to this one.</summary>
    public int getTotalPar() => sumUpToCurrentHole(s_parKeys, PAR_KEY);

    public void onRollMode()
    {
        currentNumberOfStrokes++;
        setScoreForHole(getHole(), currentNumberOfStrokes);
    }

    public void setScoreForHole(int holeIndex, int score) => Settings.SetInt(holeKey(holeIndex), score);

    public void setParForHole(int holeIndex, int score) => Settings.SetInt(parKey(holeIndex), score);

    // the score card reads every hole's keys every frame: each key is made once
    private static readonly string?[] s_holeKeys = new string?[128], s_parKeys = new string?[128];

    private static string holeKey(int hole) => keyOf(s_holeKeys, HOLE_KEY, hole);

    private static string parKey(int hole) => keyOf(s_parKeys, PAR_KEY, hole);

    private static string keyOf(string?[] keys, string prefix, int hole) =>
        hole >= 0 && hole < keys.Length ? keys[hole] ??= prefix + hole : prefix + hole;

    public void setTotalScore(int score) => Settings.SetInt(HOLE_KEY, score);

    // ---- the hole's end ----

    /// <summary>Reports the course total and the finish of the hole, once per hole.</summary>
    private void finishHole()
    {
        if (m_finishedHole) return;
        Log.Info($"Hole {getHole()} finished in {currentNumberOfStrokes} strokes (par {m_par}), course total {getTotalScore()}");
        keepRecords();
        GolfManager.setPlayersScore(localPlayerID(), getTotalScore());
        GolfManager.finishHole();
        m_finishedHole = true;
    }

    /// <summary>The player's records hear of the hole (and, on the last hole, of the course) before anyone else does.</summary>
    private void keepRecords()
    {
        var records = PersonalRecords.Current;
        var outcome = records.holeFinished(getHole(), Scenes.CurrentName, currentNumberOfStrokes, holed: !m_failedToGetInHole);
        if (outcome.beaten) Log.Info($"Hole {getHole()}: new best of {outcome.strokes} (was {outcome.before})");
        if (isLastHole() && records.courseFinished(HOLES_PER_COURSE, getTotalScore()))
            Log.Info($"New course best of {getTotalScore()}");
    }

    private void takeMaximumNumberOfStrokes()
    {
        // A hole whose result is already reported keeps its strokes: giving up on the score card must
        // not turn a holed ball into the stroke limit after the total has gone out.
        if (m_finishedHole) return;
        currentNumberOfStrokes = maxNomStrokes;
        m_failedToGetInHole = true;
        m_ballScript?.victory();
        finishHole();
    }

    /// <summary>Asks for the next scene; false when the course is over (main menu in single play's practice mode, else the results).</summary>
    private bool goToNextLevel()
    {
        int i = getHole();
        setScoreForHole(i, currentNumberOfStrokes);
        var transition = FindObjectOfType<TransitionScript>();
        Constants.setLastSceneIndex(i + 1);
        if (i + 1 < HOLES_PER_COURSE + 1)
        {
            GameManager.nextScene();
            int target = transition is not null ? transition.sceneIndex : i + 1;
            Log.Info($"Hole {i} left for scene {target}");
            GolfManager.loadLevel(target, localPlayerID());
            return true;
        }
        Log.Info($"Course over after scene {i}");
        // An online match is never a practice round: it always ends on the results, with its verdict.
        if (Constants.getPracticeMode() && Net.Client.OfflineMode) GolfManager.loadLevel(0, localPlayerID());
        else GameManager.enterState(nameof(State.SUBMTSCORE));
        return false;
    }

    // the stored values of one key per hole (no delegate: the score card sums every frame)
    private int sumUpToCurrentHole(string?[] keys, string prefix)
    {
        int current = getHole();
        int sum = 0;
        for (int n = 1; n <= HOLES_PER_COURSE && n <= current; n++) sum += Settings.GetInt(keyOf(keys, prefix, n), 0);
        return sum;
    }

    private void playOnce(AudioClip? clip)
    {
        if (clip is null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    private static int localPlayerID() => Net.Client.LocalPlayer.ID;
}
