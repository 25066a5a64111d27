using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The ball controller, on the ball (tagged "Player", with a rigid body, a collider and an audio source).
/// It runs the ball through its modes and announces each on <see cref="BallManager"/>: aiming and the
/// power sweep (BallScript.Aim.cs), the roll, stop detection, contacts, hills, falling out and the cup
/// (BallScript.Roll.cs). Strokes are counted on the hole controller.
/// </summary>
public partial class BallScript : Component
{
    /// <summary>Picture of the on-screen fire button (phones).</summary>
    public Texture? fireButtonTex;

    internal BallMode m_ballMode = BallMode.INIT;

    /// <summary>Degrees of turn per unit of horizontal aim input.</summary>
    public float rotateSpeed = 10f;

    /// <summary>Shot power: 0.001 to 1 while charging, 0 after a stroke has ended.</summary>
    internal float m_currentPower = 0.5f;

    /// <summary>Force of a full-power shot.</summary>
    public float ballForce = 2200f;

    /// <summary>Seconds between falling out and being put back.</summary>
    public float fallTime = 2f;

    internal float m_fallTime = 0f;

    internal GameScript? m_gameScript;

    /// <summary>Shortest roll before the slow-down may begin, seconds.</summary>
    public float minRollTime = 1.2f;

    /// <summary>Longest roll before the slow-down begins, seconds; twice this ends any roll.</summary>
    public float maxRollTime = 5f;

    internal float m_rollTime = 0f;

    /// <summary>Speed below which a slowed-down ball counts as stopping.</summary>
    public float minVelocity = 1.5f;

    /// <summary>Seconds the ball must stay slow to count as stopped.</summary>
    public float requiredStoppedTime = 0.15f;

    internal float m_stoppedTime = 0f;

    /// <summary>Upper, unfilled part of the power bar.</summary>
    public Texture? greenTex;

    /// <summary>Lower, filled part of the power bar.</summary>
    public Texture? redTex;

    /// <summary>Where a fall-out puts the ball back: the start, then the tee spot, then the latest stroke's spot.</summary>
    internal Vector3 m_deafultPos;

    internal Quaternion m_deafultRot = Quaternion.Identity;

    public AudioClip? wallHitAC;

    public AudioClip? strokeAC;

    /// <summary>1 inverts the horizontal aim ("GolfXAxis").</summary>
    internal int m_invertedX = 0;

    /// <summary>Linear drag during the slow-down.</summary>
    public float slowDownDrag = 1f;

    /// <summary>Angular drag during the slow-down.</summary>
    public float slowDownAngularDrag = 0.5f;

    internal float m_initalLinearDrag;

    internal float m_initalAngularDrag;

    /// <summary>Roll time after which this stroke slows down.</summary>
    internal float m_currentMaxRollTime = 0f;

    /// <summary>The aim trail, child "Trail" of <see cref="m_trailNode"/>; shown while aiming.</summary>
    internal SceneObject? m_trail;

    internal SceneObject? m_trailNode;

    /// <summary>The cup (tagged "Hole").</summary>
    internal SceneObject? m_holeTransform;

    /// <summary>Effect spawned at wall contacts.</summary>
    public Template? onWallHitGO;

    /// <summary>Effect spawned when the ball falls out.</summary>
    public Template? onWaterHitGO;

    /// <summary>The collider's own material, given back when the ball leaves a hill.</summary>
    internal PhysicMaterial? m_initalMaterial;

    /// <summary>The fire control is held: the shot is charging.</summary>
    internal bool m_fireStart = false;

    /// <summary>Direction of the power sweep, +1 or -1; kept from shot to shot.</summary>
    internal float m_powerDir = 1f;

    /// <summary>Power change per second while charging.</summary>
    public float powerSpeedChange = 10f;

    /// <summary>Unit direction of the latest stroke, turned at wall and mirror contacts.</summary>
    internal Vector3 m_fireDir = Vector3.Zero;

    /// <summary>Style of the on-screen fire button.</summary>
    public GuiStyle? repeatButtonGS;

    /// <summary>Screen point where the current touch began (phones), pixels.</summary>
    internal Vector2 sp = Vector2.Zero;

    internal bool m_onHill = false;

    /// <summary>Set per scene: no turning and no charging (the phone fire button still fires).</summary>
    public bool aimDisabled = false;

    /// <summary>The ball is in the cup, or the player gave the hole up.</summary>
    internal bool m_won = false;

    /// <summary>The current roll is in its slow-down phase.</summary>
    internal bool m_slowDown = false;

    private Rigidbody? Body => GetComponent<Rigidbody>();
    protected override void OnFirstFrame()
    {
        // Aiming never reads the virtual joystick: a scene that carries one loses it.
        var joystick = FindObjectOfType<Joystick>();
        if (joystick is not null) Destroy(joystick.SceneObject);

        var rb = Body;
        m_initalMaterial = GetComponent<Collider>()?.Material;
        m_holeTransform = World.FindWithTag("Hole");
        if (rb is not null && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }

        m_invertedX = Settings.GetInt("GolfXAxis", 0);

        m_deafultPos = Transform.Position;
        m_deafultRot = Transform.Rotation;

        if (rb is not null)
        {
            m_initalLinearDrag = rb.Drag;
            m_initalAngularDrag = rb.AngularDrag;
        }

        m_gameScript = FindObjectOfType<GameScript>();

        m_trailNode = Transform.Find("TrailNode")?.SceneObject;
        m_trail = m_trailNode?.Transform.Find("Trail")?.SceneObject;
        setTrail(false);

        lookAtHole();
    }

    protected override void OnAfterFrame()
    {
        m_gameScript ??= FindObjectOfType<GameScript>();

        if (m_ballMode is BallMode.AIM or BallMode.ACTION or BallMode.FALL or BallMode.BIRDS_EYE)
        {
            if (Time.TimeScale == 1f) Input.CursorLocked = true;
        }
        else
        {
            Input.CursorLocked = false;
        }
        if (Time.TimeScale == 0f) Input.CursorLocked = false;

        if (m_ballMode == BallMode.INIT || GameConfig.getPaused() || m_ballMode == BallMode.WIN) return;
        float dt = Time.DeltaTime;
        switch (m_ballMode)
        {
            case BallMode.ON_TEE: handleOnTee(); break;
            case BallMode.AIM: handleAim(dt); break;
            case BallMode.ACTION: handleAction(dt); break;
            case BallMode.FALL: handleFall(dt); break;
            case BallMode.BIRDS_EYE: handleBirdsEye(); break;
        }
    }

    /// <summary>
    /// Announces <paramref name="bmode"/> (always) and enters it, unless the ball has won: a ball in WIN
    /// stays there, and the first request after WIN makes it kinematic and marks it won.
    /// </summary>
    public void setMode(BallMode bmode)
    {
        BallManager.enterState(bmode.ToString());
        if (m_ballMode == BallMode.WIN)
        {
            var rb = Body;
            if (rb is not null) rb.IsKinematic = true;
            m_won = true;
        }
        else if (!m_won)
        {
            m_ballMode = bmode;
        }
    }

    /// <summary>Turns the ball so its forward axis points at the cup, world up as up.</summary>
    public void lookAtHole()
    {
        if (m_holeTransform is null) return;
        Transform.LookAt(getHolePos(), Vector3.UnitY);
    }

    /// <summary>The cup's position at the ball's own height.</summary>
    public Vector3 getHolePos()
    {
        var ball = Transform.Position;
        if (m_holeTransform is null) return ball;
        var cup = m_holeTransform.Transform.Position;
        return new Vector3(cup.X, ball.Y, cup.Z);
    }

    public Vector3 getPos() => Transform.Position;

    public bool hasWon() => m_won;

    public BallMode getMode() => m_ballMode;

    /// <summary>True once the aim camera's glide into the aiming position has run its full time; false without an aim camera.</summary>
    public bool isNotAiming()
    {
        var aimCamera = FindObjectOfType<AimCamera>();
        return aimCamera is not null && aimCamera.isNotAiming();
    }

    /// <summary>The hole is over: the ball takes mode WIN when the score card shows.</summary>
    [ListensTo(typeof(GameManager), nameof(GameManager.onEnterState))]
    public void onEnterState(string stateID)
    {
        if (stateID == nameof(State.SHOWSCORE)) setMode(BallMode.WIN);
    }

    private void setTrail(bool on)
    {
        var renderer = m_trail?.GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = on;
    }
}
