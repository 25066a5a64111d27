using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

// Tee placement, the bird's-eye toggle, aiming, the power sweep, the shot and the power bar.
public partial class BallScript
{
    /// <summary>Sideways drag, in pixels, that turns the ball by one unit of aim input on phones.</summary>
    private const float TOUCH_DRAG_PIXELS = 400f;

    private const float MIN_POWER = 0.001f;

    /// <summary>A button style that draws only the button's own picture (the round fire button), no box behind it.</summary>
    private static readonly GuiStyle PictureOnly = new("PictureOnly");

    /// <summary>The ball hangs above the tee until the player puts it down (mouse button 0).</summary>
    private void handleOnTee()
    {
        Input.CursorLocked = true;
        var rb = Body;
        if (rb is not null) rb.UseGravity = false;
        if (!Input.GetMouseButton(0)) return;

        if (rb is not null) rb.UseGravity = true;
        var pos = Transform.Position;
        pos.Y -= 1f;
        Transform.Position = pos;
        m_deafultPos = pos;
        Input.ResetInputAxes();
        // The press that put the ball down is spent: held on, it must not charge the first shot.
        Input.ClaimMouseButton(0);
        m_gameScript?.placeBall();
        lookAtHole();
    }

    private void handleBirdsEye()
    {
        if (Input.GetKeyDown(Key.Tab)) setMode(BallMode.AIM);
    }

    private void handleAim(float dt)
    {
        if (!isNotAiming())
        {
            setTrail(false);
            return;
        }
        if (m_won || aimDisabled) return;

        // The view switches after this frame's aim step, which still runs.
        if (Input.GetKeyDown(Key.Tab)) setMode(BallMode.BIRDS_EYE);

        // Level the ball: keep its heading, drop any pitch and roll.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Transform.EulerAngles.Y * EulerMath.DegToRad);
        setTrail(true);

        float a = aimInput();
        if (m_invertedX == 1) a = -a;
        Transform.Rotation = Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, a * rotateSpeed * EulerMath.DegToRad);

        var rb = Body;
        if (rb is not null) rb.IsKinematic = true;

        if (Misc.isMobilePlatform())
        {
            // The on-screen fire button (GUI pass) starts and releases the charge.
            if (!m_fireStart) return;
        }
        else if (!Input.GetMouseButton(0))
        {
            if (m_fireStart)
            {
                m_fireStart = false;
                fireBall(m_currentPower * ballForce);
            }
            return;
        }
        else
        {
            m_fireStart = true;
        }

        m_currentPower += m_powerDir * powerSpeedChange * dt;
        if (m_currentPower > 1f)
        {
            m_powerDir = -1f;
            m_currentPower = 1f;
        }
        else if (m_currentPower < MIN_POWER)
        {
            m_powerDir = 1f;
            m_currentPower = MIN_POWER;
        }
    }

    /// <summary>
    /// Horizontal aim input: the mouse's sideways movement; on phones the distance dragged sideways from
    /// where the touch began (none while a shot charges, so pressing the fire button does not turn the ball).
    /// </summary>
    private float aimInput()
    {
        if (!Misc.isMobilePlatform()) return Input.GetAxis("Mouse X");
        if (Input.GetMouseButtonDown(0)) sp = Input.MousePosition;
        if (!m_fireStart && Input.GetMouseButton(0)) return (Input.MousePosition.X - sp.X) / TOUCH_DRAG_PIXELS;
        return 0f;
    }

    /// <summary>Strikes the ball along its heading with <paramref name="currentForce"/> for one physics step and counts the stroke.</summary>
    public void fireBall(float currentForce)
    {
        m_deafultPos = Transform.Position;
        playOnce(strokeAC);

        var rb = Body;
        if (rb is not null && !m_won) rb.IsKinematic = false;

        GameManager.enterState(nameof(State.ROLL));

        // Never throws on odd scene values (a minimum above the maximum): the maximum wins.
        m_currentMaxRollTime = MathF.Min(MathF.Max(m_currentPower * maxRollTime, minRollTime), maxRollTime);

        var d = Vector3.Normalize(Transform.Forward);
        m_fireDir = d;
        Transform.Rotation = Quaternion.Identity;
        rb?.AddForce(d * currentForce);

        if (m_gameScript is not null)
        {
            m_gameScript.currentNumberOfStrokes++;
            m_gameScript.setScoreForHole(Scenes.CurrentIndex, m_gameScript.currentNumberOfStrokes);
            Log.Info($"Stroke {m_gameScript.currentNumberOfStrokes} on scene {Scenes.CurrentIndex} at power {m_currentPower.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}");
        }

        setTrail(false);

        m_stoppedTime = 0f;
        if (rb is not null)
        {
            rb.Drag = m_initalLinearDrag;
            rb.AngularDrag = m_initalAngularDrag;
        }
        m_slowDown = false;
        m_rollTime = 0f;

        setMode(BallMode.ACTION);
    }

    /// <summary>The power bar, and on phones the fire button; only while aiming in running time.</summary>
    protected override void OnGui()
    {
        if (m_ballMode != BallMode.AIM || Time.TimeScale != 1f || m_won) return;

        if (Misc.isMobilePlatform())
        {
            bool held = Gui.RepeatButton(GUIHelper.bottomRightSquare(0.24f, 0.04f), fireButtonTex, repeatButtonGS ?? PictureOnly);
            if (held) m_fireStart = true;
            // The shot leaves when the finger is lifted, once: firing clears the charge first.
            if (Gui.CurrentEventType == GuiEventType.Repaint && !held && m_fireStart)
            {
                m_fireStart = false;
                fireBall(m_currentPower * ballForce);
            }
        }

        // empty until a charge begins, not the last shot's level
        GUIHelper.drawHealthbar(GUIHelper.screenRect(0.025f, 0.25f, 0.045f, 0.5f), greenTex, redTex, m_fireStart ? m_currentPower : 0f);
    }

    private void playOnce(AudioClip? clip)
    {
        if (clip is null) return;
        GetComponent<AudioSource>()?.PlayOneShot(clip);
    }
}
