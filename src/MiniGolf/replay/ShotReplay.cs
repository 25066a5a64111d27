using System.Globalization;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// "Replay shot" on the score card: the hole's last stroke shown again as it was played, from the strike
/// until the ball came to rest (or dropped), seen through the camera as it moved then.
/// </summary>
/// <remarks>
/// <para>While the ball rolls, the poses of the ball, the camera and the moving pieces are kept as they
/// are drawn (<see cref="ShotTrack"/>). The replay shows them again without touching the round: the
/// ball is a stand-in drawn along the track while the real one is hidden, and the camera and moving
/// pieces take the track's pose only while the scene is drawn and their own pose back before anything
/// else of the frame runs. The hole, its score, the physics and the score card's state go on as they
/// were (the card just waits off screen), so a replay can be watched online while the other player
/// plays on, or in a hot-seat round, and the round recording replays it like any other input.</para>
/// <para>A click, a tap or Escape ends the replay early; it ends by itself a moment after the track's end.</para>
/// </remarks>
public class ShotReplay : Component, IWorldSystem
{
    /// <summary>Command of the score card's replay button.</summary>
    public string buttonID = "ReplayShot";

    /// <summary>The score card, moved off screen while the replay plays.</summary>
    public SceneObject? card;

    /// <summary>The score card's replay button, offered once a stroke has been kept.</summary>
    public SceneObject? replayButton;

    /// <summary>The caption over the replay; {0} is the stroke's number.</summary>
    public GuiText? caption;

    public string captionText = "Replay of stroke {0}  -  click to go back";

    /// <summary>Seconds the last pose stays on screen before the card comes back.</summary>
    public float holdSeconds = 1f;

    /// <summary>Where the card waits while the replay plays: one screen to the left, as a hidden screen does.</summary>
    public System.Numerics.Vector3 cardAway = new(-1f, 0f, 0f);

    private readonly ShotTrack m_track = new();
    private readonly List<SpinBlade> m_blades = [];
    private readonly List<Shuttle> m_shuttles = [];
    private bool m_capturing;
    private float m_captureStart;

    private bool m_playing;
    private float m_playStart;
    private int m_playFrame;
    private System.Numerics.Vector3 m_cardHome;
    private SceneObject? m_standIn;
    private readonly List<MeshRenderer> m_hiddenBall = [];

    // the live poses of the swapped objects, while the scene is drawn with the track's
    private System.Numerics.Vector3[] m_livePositions = [];
    private System.Numerics.Quaternion[] m_liveRotations = [];
    private bool m_swapped;

    /// <summary>The last stroke's track.</summary>
    public ShotTrack track => m_track;

    /// <summary>True while the replay is on screen.</summary>
    public bool isPlaying => m_playing;

    /// <summary>The track's sample drawn in the last frame of the replay; -1 when none.</summary>
    public int shownSample { get; private set; } = -1;

    /// <summary>After the physics' own poses between steps (order 200), so what is kept is what is drawn.</summary>
    public int Order => 300;

    protected override void OnEnable()
    {
        if (!World.Systems.Contains(this)) World.AddSystem(this);
    }

    protected override void OnDisable()
    {
        stop();
        World.RemoveSystem(this);
    }

    protected override void OnFirstFrame()
    {
        replayButton?.SetActive(false);
        if (caption is not null) caption.Text = "";
    }

    /// <summary>A stroke starts a new track, kept until the ball is back in the player's hands or the hole is over.</summary>
    [ListensTo(typeof(BallManager), nameof(BallManager.onEnterState))]
    public void onBallMode(string mode)
    {
        if (mode == nameof(BallMode.ACTION)) beginTrack();
        else if (mode != nameof(BallMode.FALL)) m_capturing = false;
    }

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonPress))]
    public void onButtonPress(string id)
    {
        if (id == buttonID) play();
    }

    private void beginTrack()
    {
        var ball = World.FindWithTag("Player");
        if (ball is null) return;
        var objects = new List<Transform> { ball.Transform };
        if (World.FindWithTag("MainCamera") is { } camera) objects.Add(camera.Transform);
        World.FindObjectsOfType(m_blades);
        World.FindObjectsOfType(m_shuttles);
        foreach (var blade in m_blades) objects.Add(blade.Transform);
        foreach (var shuttle in m_shuttles)
            if (!objects.Contains(shuttle.Transform)) objects.Add(shuttle.Transform);
        int strokes = World.FindWithTag("Game")?.GetComponent<GameScript>()?.getNomStrokes() ?? 0;
        m_track.begin(strokes, objects);
        m_capturing = true;
        m_captureStart = Time.GameTime;
    }

    /// <summary>Shows the last stroke again; nothing without one, or while one is shown.</summary>
    public void play()
    {
        if (m_playing || m_capturing || m_track.sampleCount == 0 || m_track.objects[0].SceneObject.IsDestroyed) return;
        var ball = m_track.objects[0].SceneObject;
        if (ball.GetComponent<MeshRenderer>() is not { } renderer) return;
        m_playing = true;
        m_playStart = Time.RealtimeSinceStartup;
        m_playFrame = Time.FrameCount;
        shownSample = -1;
        Log.Info($"Replaying stroke {m_track.stroke} ({m_track.sampleCount} frames, {m_track.duration:0.0} s)");

        m_standIn = World.CreateObject("Replayed ball");
        m_standIn.Transform.LocalScale = ball.Transform.LossyScale;
        var look = m_standIn.AddComponent<MeshRenderer>();
        look.Mesh = renderer.Mesh;
        look.SharedMaterial = renderer.SharedMaterial;
        look.CastsBlobShadow = true;
        // the real ball and what it carries (the aim line) stay where they are, out of sight
        foreach (var part in ball.GetComponentsInChildren<MeshRenderer>())
        {
            if (!part.Enabled) continue;
            part.Enabled = false;
            m_hiddenBall.Add(part);
        }

        if (card is not null)
        {
            m_cardHome = card.Transform.LocalPosition;
            card.Transform.LocalPosition = cardAway;
        }
        if (caption is not null) caption.Text = string.Format(CultureInfo.InvariantCulture, captionText, m_track.stroke);
        Input.CursorLocked = false;
    }

    protected override void OnFrame()
    {
        if (m_playing)
        {
            bool over = Time.RealtimeSinceStartup - m_playStart > m_track.duration + holdSeconds;
            // the press that started the replay is not the one that ends it
            bool skipped = Time.FrameCount > m_playFrame + 1 && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(Key.Escape));
            if (over || skipped) stop();
        }
        bool offer = !m_playing && !m_capturing && m_track.sampleCount > 0;
        if (replayButton is not null && replayButton.ActiveSelf != offer) replayButton.SetActive(offer);
    }

    private void stop()
    {
        if (!m_playing) return;
        m_playing = false;
        if (m_standIn is not null) Destroy(m_standIn);
        m_standIn = null;
        foreach (var part in m_hiddenBall)
            if (!part.IsDestroyed) part.Enabled = true;
        m_hiddenBall.Clear();
        if (card is not null && !card.IsDestroyed) card.Transform.LocalPosition = m_cardHome;
        if (caption is not null) caption.Text = "";
        Log.Info("Replay of the stroke over");
    }

    void IWorldSystem.OnBeforeDraw(World world, float interpolation)
    {
        if (m_capturing && Time.DeltaTime > 0f && !m_track.capture(Time.GameTime - m_captureStart)) m_capturing = false;
        if (m_playing) showTrack();
    }

    /// <summary>The first GUI pass of the frame comes after the scene is drawn: the swapped objects take their own poses back.</summary>
    void IWorldSystem.OnGui(World world)
    {
        if (!m_swapped) return;
        m_swapped = false;
        var objects = m_track.objects;
        for (int i = 1; i < objects.Count; i++)
        {
            if (objects[i].SceneObject.IsDestroyed) continue;
            objects[i].Position = m_livePositions[i];
            objects[i].Rotation = m_liveRotations[i];
        }
    }

    private void showTrack()
    {
        int sample = m_track.sampleAt(Time.RealtimeSinceStartup - m_playStart);
        shownSample = sample;
        if (m_standIn is not null)
        {
            m_standIn.Transform.Position = m_track.position(sample, 0);
            m_standIn.Transform.Rotation = m_track.rotation(sample, 0);
        }
        var objects = m_track.objects;
        if (m_livePositions.Length < objects.Count)
        {
            m_livePositions = new System.Numerics.Vector3[objects.Count];
            m_liveRotations = new System.Numerics.Quaternion[objects.Count];
        }
        for (int i = 1; i < objects.Count; i++)
        {
            if (objects[i].SceneObject.IsDestroyed) continue;
            m_livePositions[i] = objects[i].Position;
            m_liveRotations[i] = objects[i].Rotation;
            objects[i].Position = m_track.position(sample, i);
            objects[i].Rotation = m_track.rotation(sample, i);
        }
        m_swapped = true;
    }
}
