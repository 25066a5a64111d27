using System.Globalization;
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Relief for a stuck ball, on the play screen (it finds the ball tagged "Player"): when the ball has made no real
/// progress for a while, the player may lift it back onto the last good spot for one penalty stroke, as
/// mini-golf's rules allow. Relief is offered
/// <list type="bullet">
/// <item>while the ball rolls, once it has stayed within <see cref="minProgress"/> of one place for
/// <see cref="stuckTime"/> seconds (pinned by a blade, rocking in a dip, jiggling in a corner);</item>
/// <item>while it is aimed, when it rests where the cup cannot be reached from (the same survey of the
/// course the course check uses, made on another thread from the first stroke on: off the course, or in a
/// pocket no route leads out of), or after
/// <see cref="strokesWithoutProgress"/> strokes in a row that each left it within <see cref="minProgress"/>
/// of where it was struck.</item>
/// </list>
/// The good spots are the spots strokes were played from (the tee first), except one relief was offered
/// on; the ball goes back to the latest of them that is not where it is now. The relief button
/// (<see cref="buttonGO"/>, command <see cref="reliefID"/>) shows only while relief is offered; it and the
/// <see cref="reliefKey"/> take it.
/// </summary>
public class BallRelief : Component
{
    /// <summary>Command of the play screen's relief button.</summary>
    public string reliefID = "Relief";

    /// <summary>The keyboard's relief key.</summary>
    public Key reliefKey = Key.R;

    /// <summary>Seconds a rolling ball must stay near one place before relief is offered.</summary>
    public float stuckTime = 3f;

    /// <summary>Movement, world units, that counts as real progress (about a ball's width).</summary>
    public float minProgress = 0.4f;

    /// <summary>Strokes in a row without real progress after which relief is offered while aiming.</summary>
    public int strokesWithoutProgress = 2;

    /// <summary>Penalty strokes for relief.</summary>
    public int penaltyStrokes = 1;

    /// <summary>The relief button, shown while relief is offered.</summary>
    public SceneObject? buttonGO;

    internal BallScript? m_ball;
    internal GameScript? m_gameScript;

    /// <summary>Spots strokes were played from that were not themselves stuck, oldest first.</summary>
    internal readonly List<Vector3> m_goodSpots = [];

    /// <summary>Where the rolling ball has stayed near, and for how long.</summary>
    private Vector3 m_anchor;
    private float m_stillTime;

    private BallMode m_lastMode = BallMode.INIT;
    private Vector3 m_strokeSpot;
    private int m_strokesWithoutProgress;

    /// <summary>Relief was offered where the ball rests (so the spot it is struck from is no good spot).</summary>
    private bool m_offeredAtRest;

    /// <summary>Whether the ball at rest was judged out of reach of the cup, and where it was then (judged again once it is moved).</summary>
    private bool? m_restUnplayable;
    private Vector3 m_restCheckedAt;

    private CourseMap? m_map;
    private Task<CourseMap?>? m_survey;
    private bool m_surveyStarted;

    /// <summary>The course survey is done (relief for a ball out of reach of the cup can be offered).</summary>
    public bool hasCourseMap => m_map is not null;

    /// <summary>Times relief was taken on this hole.</summary>
    public int reliefsTaken { get; private set; }

    protected override void OnEnable() => BaseGameManager.onButtonPress += onButtonPress;

    protected override void OnDisable() => BaseGameManager.onButtonPress -= onButtonPress;

    protected override void OnFirstFrame()
    {
        m_ball = World.FindWithTag("Player")?.GetComponent<BallScript>();
        m_gameScript = FindObjectOfType<GameScript>();
        buttonGO?.SetActive(false);
    }

    public void onButtonPress(string id)
    {
        if (id == reliefID) takeRelief();
    }

    protected override void OnFrame()
    {
        if (m_ball is null) return;
        surveyStep();
        if (GameConfig.getPaused()) return;
        var mode = m_ball.getMode();
        var pos = m_ball.Transform.Position;
        if (mode != m_lastMode) enteredMode(mode, pos);
        m_lastMode = mode;

        if (mode == BallMode.AIM) m_offeredAtRest = isAvailable();
        if (mode == BallMode.ACTION)
        {
            if (Vector3.Distance(pos, m_anchor) > minProgress)
            {
                m_anchor = pos;
                m_stillTime = 0f;
            }
            else
            {
                m_stillTime += Time.DeltaTime;
            }
        }
        if (Input.GetKeyDown(reliefKey)) takeRelief();
        bool offered = isAvailable();
        if (buttonGO is not null && buttonGO.ActiveSelf != offered) buttonGO.SetActive(offered);
    }

    private void enteredMode(BallMode mode, Vector3 pos)
    {
        if (mode == BallMode.ACTION)
        {
            // a stroke: its spot is good unless the ball was stuck there
            m_strokeSpot = m_ball!.m_deafultPos;
            if (!m_offeredAtRest) m_goodSpots.Add(m_strokeSpot);
            m_anchor = pos;
            m_stillTime = 0f;
            m_restUnplayable = null;
        }
        else if (mode == BallMode.AIM && m_lastMode == BallMode.ACTION)
        {
            m_strokesWithoutProgress = Vector3.Distance(pos, m_strokeSpot) <= minProgress ? m_strokesWithoutProgress + 1 : 0;
            m_restUnplayable = null;
        }
    }

    /// <summary>True when relief may be taken now.</summary>
    public bool isAvailable()
    {
        if (m_ball is null || m_ball.hasWon() || GameConfig.getPaused() || m_gameScript?.m_finishedHole == true) return false;
        switch (m_ball.getMode())
        {
            case BallMode.ACTION:
                return m_stillTime >= stuckTime && lastGoodSpot() is not null;
            case BallMode.AIM:
                if (lastGoodSpot() is null) return false;
                if (m_strokesWithoutProgress >= strokesWithoutProgress) return true;
                var pos = m_ball.Transform.Position;
                if (m_restUnplayable is null || Vector3.DistanceSquared(pos, m_restCheckedAt) > 0.0025f)
                {
                    m_restCheckedAt = pos;
                    m_restUnplayable = restsOutOfReach();
                }
                return m_restUnplayable.Value;
            default:
                return false;
        }
    }

    /// <summary>The latest good spot that is not where the ball is now; null before the first stroke.</summary>
    internal Vector3? lastGoodSpot()
    {
        if (m_ball is null) return null;
        var pos = m_ball.Transform.Position;
        for (int i = m_goodSpots.Count - 1; i >= 0; i--)
            if (Vector3.Distance(m_goodSpots[i], pos) > minProgress) return m_goodSpots[i];
        return null;
    }

    /// <summary>Puts the ball back on the last good spot for the penalty, when relief is offered; false when it is not.</summary>
    public bool takeRelief()
    {
        if (!isAvailable() || m_ball is null || lastGoodSpot() is not { } spot) return false;
        var from = m_ball.Transform.Position;
        reliefsTaken++;
        m_strokesWithoutProgress = 0;
        m_stillTime = 0f;
        m_restUnplayable = null;
        if (m_gameScript is not null)
        {
            m_gameScript.currentNumberOfStrokes += penaltyStrokes;
            m_gameScript.setScoreForHole(m_gameScript.getHole(), m_gameScript.currentNumberOfStrokes);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Relief on scene {Scenes.CurrentIndex}: ball lifted from ({from.X:0.00}, {from.Y:0.00}, {from.Z:0.00}) to ({spot.X:0.00}, {spot.Y:0.00}, {spot.Z:0.00}), {penaltyStrokes} penalty stroke, {m_gameScript?.currentNumberOfStrokes} strokes"));
        m_ball.putBackForRelief(spot);
        return true;
    }

    /// <summary>The course survey says the cup cannot be reached from where the ball rests.</summary>
    private bool restsOutOfReach()
    {
        takeSurvey();
        return m_map is not null && m_ball is not null && m_map.DistanceToCup(m_ball.Transform.Position) >= CourseMap.FAR;
    }

    /// <summary>
    /// The hole's course survey (the course check's, made once per process on another thread, so no frame
    /// of the game computes it), asked for at the hole's first stroke: a ball can only be stuck after one.
    /// </summary>
    private void surveyStep()
    {
        if (m_surveyStarted || m_ball is null || m_goodSpots.Count == 0) return;
        m_surveyStarted = true;
        m_survey = HoleSurveys.of(World.Scenes.List, Scenes.CurrentIndex, HoleLayout.LayoutFolder, ballRadius(m_ball));
    }

    /// <summary>
    /// The survey's map, the first time a resting ball is judged: it has long been ready by then (a roll
    /// lasts over a second, the survey a fraction of one), and waiting for it there, not taking it whenever
    /// it happens to arrive, keeps a replay of the round the same as the round.
    /// </summary>
    private void takeSurvey()
    {
        if (m_survey is null) return;
        var survey = m_survey;
        m_survey = null;
        try
        {
            if (survey.Wait(SURVEY_WAIT)) m_map = survey.Result;
            else Log.Warning($"Scene {Scenes.CurrentIndex}: the course survey for relief took too long; relief for a ball out of reach is not offered on this hole");
        }
        catch (AggregateException e)
        {
            Log.Warning($"Scene {Scenes.CurrentIndex}: the course survey for relief failed ({e.GetBaseException().Message}); relief for a ball out of reach is not offered on this hole");
        }
    }

    private static readonly TimeSpan SURVEY_WAIT = TimeSpan.FromSeconds(20);

    private static float ballRadius(BallScript ball)
    {
        if (ball.GetComponent<SphereCollider>() is not { } sphere) return CourseAssets.BALL_RADIUS;
        var s = ball.Transform.LossyScale;
        return sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }
}
