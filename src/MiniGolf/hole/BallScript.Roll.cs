using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

// From the stroke until the ball can be aimed again: rolling, slowing down, stopping, contacts with
// walls and mirror pieces, hills, falling out and being put back, and the cup.
public partial class BallScript
{
    /// <summary>Mirror pieces: the ball leaves at the mirror angle of its travel direction.</summary>
    private const string LAYER_MIRROR = "triangle";
    private const string LAYER_WALL = "Wall";
    private const string LAYER_PAPER_MACHE = "PaperMache";

    /// <summary>Share of the spin a wall contact keeps.</summary>
    private const float WALL_SPIN_KEPT = 0.65f;

    /// <summary>Seconds a contact or splash effect stays.</summary>
    private const float EFFECT_TIME = 2f;

    /// <summary>
    /// Ground that leans more than this (the cosine of its angle, about 1.8°) does not hold a ball still:
    /// a slow ball there, as at the top of a climb just before it rolls back, is not at rest yet.
    /// </summary>
    private const float LEVEL_COS = 0.9995f;

    /// <summary>How far below the ball's underside the ground it rests on is looked for, units.</summary>
    private const float GROUND_REACH = 0.1f;

    private void handleAction(float dt)
    {
        var rb = Body;
        float speed = rb?.Velocity.Length() ?? 0f;
        // Slow frames add up over the whole slow-down, even when the ball speeds up in between; but the
        // ball is stopped only while it is slow and settled, never as it turns at the top of a slope.
        if (m_slowDown && speed < minVelocity) m_stoppedTime += dt;
        if (m_stoppedTime > requiredStoppedTime && isSettled(rb, speed)) stopBall();

        m_rollTime += dt;
        if (m_rollTime > m_currentMaxRollTime)
        {
            // On a hill the ball keeps its normal drag so it can still roll off.
            if (!m_onHill && rb is not null)
            {
                rb.Drag = slowDownDrag;
                rb.AngularDrag = slowDownAngularDrag;
            }
            m_slowDown = true;
        }
        if (m_rollTime > 2f * maxRollTime) stopBall();
    }

    /// <summary>Slower than <see cref="minVelocity"/> on level ground: it stays where it is when stopped.</summary>
    private bool isSettled(Rigidbody? rb, float speed) =>
        rb is null || rb.IsKinematic || (speed < minVelocity && onLevelGround());

    /// <summary>
    /// The ground straight under the ball (along gravity) is level. False on a slope, and when there is no
    /// ground just under it: a ball hanging over the cup's edge or in the air is not at rest.
    /// </summary>
    private bool onLevelGround()
    {
        var gravity = Physics.Gravity;
        if (gravity.LengthSquared() < 1e-12f) return true;
        var down = Vector3.Normalize(gravity);
        var scale = Transform.LossyScale;
        float radius = GetComponent<SphereCollider>() is { } sphere ? sphere.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) : 0f;
        m_groundHits ??= [];
        Physics.RaycastAll(Transform.Position, down, m_groundHits, radius + GROUND_REACH);
        foreach (var hit in m_groundHits)
        {
            if (hit.Collider.SceneObject == SceneObject) continue;
            return Vector3.Dot(hit.Normal, -down) >= LEVEL_COS;
        }
        return false;
    }

    /// <summary>Kept for the ground look-up, so a rolling ball's frames allocate nothing; a copy of the ball gets its own.</summary>
    private List<RaycastHit>? m_groundHits;

    protected override void OnCloned() => m_groundHits = null;

    private void stopBall()
    {
        var rb = Body;
        if (rb is not null && !rb.IsKinematic)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        m_slowDown = false;
        m_currentPower = 0f;
        m_gameScript?.onStrokeEnd();
        if (m_ballMode != BallMode.WIN) setMode(BallMode.AIM);
    }

    protected override void OnCollisionBegin(Collision collision)
    {
        var rb = Body;
        var layer = Layers.NameOf(collision.Layer);
        if (layer == LAYER_MIRROR)
        {
            if (rb is not null)
            {
                rb.AngularVelocity = Vector3.Zero;
                if (collision.Contacts.Count > 0)
                {
                    var n = collision.Contacts[0].Normal;
                    float s = rb.Velocity.Length();
                    var r = m_fireDir - 2f * Vector3.Dot(m_fireDir, n) * n;
                    rb.Velocity = r * s;
                    m_fireDir = r;
                }
            }
        }
        else if (layer is LAYER_WALL or LAYER_PAPER_MACHE)
        {
            if (rb is not null)
            {
                rb.AngularVelocity *= WALL_SPIN_KEPT;
                // A ball stopped dead against the wall has no direction of travel: keep the last one.
                var v = rb.Velocity;
                if (v.LengthSquared() > 1e-12f) m_fireDir = Vector3.Normalize(v);
            }
        }
        else
        {
            return;
        }

        Misc2.createAndDestroy(onWallHitGO, Transform.Position, EFFECT_TIME);
        playOnce(wallHitAC);
    }

    protected override void OnCollisionContinue(Collision collision)
    {
        if (Layers.NameOf(collision.Layer) != LAYER_MIRROR) return;
        var rb = Body;
        if (rb is not null) rb.AngularVelocity = Vector3.Zero;
    }

    protected override void OnCollisionEnd(Collision collision)
    {
        if (Layers.NameOf(collision.Layer) != LAYER_MIRROR) return;
        var rb = Body;
        if (rb is not null && !rb.IsKinematic) rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A hill volume was entered (true, with the hill's material) or left: the collider's material follows.</summary>
    public void onHill(bool onHill, PhysicMaterial? hillMAT)
    {
        m_onHill = onHill;
        var collider = GetComponent<Collider>();
        if (Body is not null && collider is not null) collider.Material = onHill ? hillMAT : m_initalMaterial;
    }

    /// <summary>The ball entered water or an out-of-bounds volume: it is put back after <see cref="fallTime"/>.</summary>
    public void fallout()
    {
        if (m_ballMode == BallMode.FALL || m_won) return;
        m_gameScript?.onFallOutStart();
        Misc2.createAndDestroy(onWaterHitGO, Transform.Position, EFFECT_TIME);
        if (m_ballMode != BallMode.WIN)
        {
            m_fallTime = fallTime;
            // No announcement: the cameras follow the hole's WATER_HAZARD state.
            m_ballMode = BallMode.FALL;
        }
    }

    private void handleFall(float dt)
    {
        m_fallTime -= dt;
        if (m_fallTime >= 0f) return;
        m_gameScript?.onStrokeEnd();
        respawn();
    }

    /// <summary>Puts the ball back on the spot of the stroke that fell out, facing the cup; the stroke stays counted.</summary>
    private void respawn()
    {
        m_slowDown = false;
        if (m_gameScript is not null && m_gameScript.currentNumberOfStrokes <= 9 && m_ballMode != BallMode.WIN)
            m_gameScript.onAimMode();

        Transform.Position = m_deafultPos;
        Transform.Rotation = m_deafultRot;

        var rb = Body;
        if (rb is not null)
        {
            if (!m_won) rb.IsKinematic = false;
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
        }
        m_currentPower = 0f;
        lookAtHole();
        m_fallTime = 0f;
    }

    /// <summary>The ball dropped into the cup, or the hole was given up: it leaves play where it is.</summary>
    public void victory()
    {
        m_won = true;
        var rb = Body;
        if (rb is not null) rb.IsKinematic = true;
        if (m_gameScript is not null)
        {
            m_gameScript.onStrokeEnd();
            m_gameScript.victory();
        }
        m_ballMode = BallMode.WIN;
    }
}
