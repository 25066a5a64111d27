using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A base for arcade-style games: points, gold and rounds, the points text, sounds for rounds, victory
/// and defeat, the scene light dimmed or brightened at game over, and the result text. It listens to the
/// arcade events of <see cref="BaseGameManager"/>; the game stands still (time scale 0) from its creation
/// until the game-start event. The golf game itself raises none of those events; derived games do.
/// </summary>
public class BaseGameScript : Component
{
    internal int m_points = 0;
    internal int m_round = 1;
    public float deafeatLightIntensity = 1f;
    public float victoryLightIntensity = 1f;
    public AudioClip? nextRoundAC;
    public AudioClip? onDefeatAC;
    public AudioClip? onVictoryAC;
    public string victorySTR = "Victory!";
    public string defeatSTR = "Defeat!";
    internal bool m_gameover = false;
    internal bool m_victory = false;

    /// <summary>Frame-rate target applied when created.</summary>
    public int framerate = 60;

    public int initalGold = 100;
    internal float m_gold;

    [SceneField]
    internal AudioClip? m_onGemCollectAC;

    /// <summary>Shows the points.</summary>
    public GuiText? scoreGT;

    public string scorePrefix = "Score: ";

    /// <summary>Number format of the points: at least four digits, zero-filled.</summary>
    public string scoreLeadingZeroes = "0000";

    /// <summary>Points per collected gem.</summary>
    public int gemBonus = 100;

    internal bool m_started = false;

    protected override void OnCreate()
    {
        Time.TargetFrameRate = framerate;
        m_gold = initalGold;
        BaseGameManager.setNomEnemies(0);
        Time.TimeScale = 0f;
    }

    protected override void OnFirstFrame() => myStart();

    /// <summary>The derived game's own start.</summary>
    public virtual void myStart() { }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onAddPoints))]
    public virtual void onAddPoints(int points) => m_points += points;

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onGameStart))]
    public virtual void onGameStart()
    {
        Time.TimeScale = 1f;
        m_started = true;
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onNextRound))]
    public virtual void onNextRound(int round)
    {
        m_round += 1;
        playAudioClip(nextRoundAC);
    }

    /// <summary>Hides the scene's texts, remembers the outcome, plays its sound and sets its light.</summary>
    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onGameOver))]
    public virtual void onGameOver(bool vic)
    {
        foreach (var text in FindObjectsOfType<GuiText>()) text.SceneObject.SetActive(false);
        m_gameover = true;
        m_victory = vic;
        if (vic)
        {
            playAudioClip(onVictoryAC);
            setLightIntensity(victoryLightIntensity);
        }
        else
        {
            playAudioClip(onDefeatAC);
            setLightIntensity(deafeatLightIntensity);
        }
    }

    /// <summary>Sets the intensity of the scene's first light, when it has one.</summary>
    public virtual void setLightIntensity(float intensity)
    {
        var light = FindObjectOfType<Light>();
        if (light is not null) light.Intensity = intensity;
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onPlayerHit))]
    public virtual void onPlayerHit(float playerHealthAsScalar) { }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onPushString))]
    public void onPushString(string str) { }

    public void pushText(string str) { }

    /// <summary>A gem was collected: its sound, the bonus, and the points text.</summary>
    public void onGemCollect()
    {
        playAudioClip(m_onGemCollectAC);
        m_points += gemBonus;
        setPointsGT(m_points);
    }

    /// <summary>Shows the points (the argument is not used: the text always shows the current points).</summary>
    public void setPointsGT(int points)
    {
        if (scoreGT is null) return;
        scoreGT.Text = scorePrefix + " " + m_points.ToString(scoreLeadingZeroes, CultureInfo.InvariantCulture);
    }

    /// <summary>Plays <paramref name="ac"/> once on the object's audio source, when it has one.</summary>
    public void playAudioClip(AudioClip? ac)
    {
        if (ac is null) return;
        GetComponent<AudioSource>()?.PlayOneShot(ac);
    }

    public string getResultGameString() => (m_victory ? victorySTR : defeatSTR) + "\n\n" + getResultValues();

    public virtual string getResultValues() => "Score: " + m_points.ToString("0000", CultureInfo.InvariantCulture);

    public virtual bool isPlayState() => true;

    public int getGold() => (int)m_gold;

    public virtual void addGold(float gold) => m_gold += gold;
}
