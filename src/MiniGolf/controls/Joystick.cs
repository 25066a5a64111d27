using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// An on-screen stick drawn as a GUI texture. As a fixed stick the picture (the thumb) follows the
/// finger within half a picture of its resting place and the output is the thumb's displacement; as a
/// touch pad (<see cref="touchPad"/>) the output is the finger's movement from where it touched down.
/// Either way <see cref="position"/> is -1..1 on each axis after the dead zone. The stick also counts
/// taps and tells whether a finger is on it. Phones track real touches; elsewhere a mouse press on the
/// picture latches a pseudo finger.
/// </summary>
public class Joystick : Component
{
    /// <summary>Lowest and highest allowed corner of the thumb's rectangle.</summary>
    public class Boundary
    {
        public Vector2 min = Vector2.Zero;
        public Vector2 max = Vector2.Zero;
    }

    /// <summary>The sticks of one world.</summary>
    private sealed class Sticks
    {
        public List<Joystick> joysticks = [];
        public bool enumeratedJoysticks;
        public float tapTimeDelta = 0.1f;
    }

    private static Sticks S => World.Current.Local<Sticks>();

    /// <summary>Every joystick of the world's scene, filled once by whichever updates first.</summary>
    public static List<Joystick> joysticks { get => S.joysticks; set => S.joysticks = value; }
    public static bool enumeratedJoysticks { get => S.enumeratedJoysticks; set => S.enumeratedJoysticks = value; }
    /// <summary>Seconds in which a further touch counts as another tap.</summary>
    public static float tapTimeDelta { get => S.tapTimeDelta; set => S.tapTimeDelta = value; }

    /// <summary>The finger id a mouse press on the picture latches (desktop).</summary>
    private const int MOUSE_FINGER_ID = 1;
    private const float ALPHA_REST = 0.25f;
    private const float ALPHA_ACTIVE = 0.35f;
    private const float ALPHA_OFF = 0.125f;

    public bool touchPad;
    /// <summary>The pad's area in pixels from the bottom-left; a pad with a picture uses the picture's rectangle.</summary>
    public Rect touchZone;
    public Vector2 deadZone = Vector2.Zero;
    /// <summary>Rescale outputs outside the dead zone so that they start from 0.</summary>
    public bool normalize;
    public Vector2 position = Vector2.Zero;
    public int tapCount;
    public int lastFingerId = -1;
    public float tapTimeWindow;
    public Vector2 fingerDownPos = Vector2.Zero;
    public GuiTexture? gui;
    public Rect defaultRect;
    public Boundary guiBoundary = new();
    public Vector2 guiTouchOffset = Vector2.Zero;
    public Vector2 guiCenter = Vector2.Zero;
    public bool m_on = true;

    private bool m_mouseOver;

    protected override void OnFirstFrame()
    {
        gui = GetComponent<GuiTexture>();
        if (gui is not null)
        {
            defaultRect = gui.PixelInset;
            var p = Transform.Position;
            defaultRect = defaultRect with { X = defaultRect.X + p.X * Screen.Width, Y = defaultRect.Y + p.Y * Screen.Height };
            // From now on the picture's rectangle alone places it, in pixels from the bottom-left.
            Transform.Position = Vector3.Zero;
            gui.PixelInset = defaultRect;

            if (touchPad)
            {
                if (gui.Texture is not null) touchZone = defaultRect;
            }
            else
            {
                guiTouchOffset = new Vector2(defaultRect.Width * 0.5f, defaultRect.Height * 0.5f);
                guiCenter = new Vector2(defaultRect.X + guiTouchOffset.X, defaultRect.Y + guiTouchOffset.Y);
                guiBoundary.min = new Vector2(defaultRect.X - guiTouchOffset.X, defaultRect.Y - guiTouchOffset.Y);
                guiBoundary.max = new Vector2(defaultRect.X + guiTouchOffset.X, defaultRect.Y + guiTouchOffset.Y);
            }
        }
        updateSticks();
        setColor(ALPHA_REST);
    }

    protected override void OnFrame()
    {
        if (Misc.isMobilePlatform()) updateSticks();
        else updatePointer();
    }

    protected override void OnDestroy()
    {
        // The shared list would otherwise keep this stick after its scene is gone.
        enumeratedJoysticks = false;
    }

    public void updateSticks()
    {
        if (!enumeratedJoysticks)
        {
            joysticks = FindObjectsOfType<Joystick>();
            enumeratedJoysticks = true;
        }

        if (tapTimeWindow > 0) tapTimeWindow -= Time.DeltaTime;
        else tapCount = 0;

        var touches = Input.Touches;
        if (touches.Count == 0)
        {
            ResetJoystick();
        }
        else
        {
            foreach (var touch in touches)
            {
                var t = touch.Position - guiTouchOffset;
                bool hit = touchPad ? touchZone.Contains(touch.Position) : gui is not null && gui.HitTest(touch.Position);

                if (hit && (lastFingerId == -1 || lastFingerId != touch.FingerId))
                    latch(touch);

                if (lastFingerId == touch.FingerId)
                {
                    tapCount = Math.Max(tapCount, touch.TapCount);
                    if (touchPad)
                    {
                        position.X = Math.Clamp((touch.Position.X - fingerDownPos.X) / (touchZone.Width * 0.5f), -1f, 1f);
                        position.Y = Math.Clamp((touch.Position.Y - fingerDownPos.Y) / (touchZone.Height * 0.5f), -1f, 1f);
                    }
                    else if (gui is not null)
                    {
                        var rect = gui.PixelInset;
                        gui.PixelInset = rect with
                        {
                            X = Math.Clamp(t.X, guiBoundary.min.X, guiBoundary.max.X),
                            Y = Math.Clamp(t.Y, guiBoundary.min.Y, guiBoundary.max.Y),
                        };
                    }
                    if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) ResetJoystick();
                }
            }
        }

        if (!touchPad && gui is not null)
        {
            var rect = gui.PixelInset;
            // A picture of no size cannot be displaced; it reads as centred.
            position.X = guiTouchOffset.X != 0 ? (rect.X + guiTouchOffset.X - guiCenter.X) / guiTouchOffset.X : 0f;
            position.Y = guiTouchOffset.Y != 0 ? (rect.Y + guiTouchOffset.Y - guiCenter.Y) / guiTouchOffset.Y : 0f;
        }

        position.X = applyDeadZone(position.X, deadZone.X);
        position.Y = applyDeadZone(position.Y, deadZone.Y);
    }

    /// <summary>
    /// True when a finger is latched (and the stick is on). On phones this consumes the latch, so a
    /// finger that stays on the stick latches again, as another tap, in the next update.
    /// </summary>
    public bool hasTap()
    {
        bool down = m_on && lastFingerId != -1;
        if (Misc.isMobilePlatform())
        {
            if (down) lastFingerId = -1;
            return down;
        }
        return down && tapCount > 0;
    }

    /// <summary>True when a finger is latched (and the stick is on); off phones this consumes the latch.</summary>
    public bool IsFingerDown()
    {
        bool down = m_on && lastFingerId != -1;
        if (!Misc.isMobilePlatform() && down) lastFingerId = -1;
        return down;
    }

    public void clear() => lastFingerId = -1;

    /// <summary>Stops the stick reporting fingers and taps for good; the picture still moves.</summary>
    public void turnOff()
    {
        m_on = false;
        setColor(ALPHA_OFF);
    }

    public void ResetJoystick()
    {
        if (gui is not null) gui.PixelInset = defaultRect;
        lastFingerId = -1;
        position = Vector2.Zero;
        if (touchPad) setColor(ALPHA_REST);
    }

    public void LatchedFinger(int fingerId)
    {
        if (fingerId == lastFingerId) ResetJoystick();
    }

    /// <summary>Hides the stick; the shared list is filled again next time.</summary>
    public void Disable()
    {
        SceneObject.SetActive(false);
        enumeratedJoysticks = false;
    }

    /// <summary>Sets the picture's opacity, keeping its colour.</summary>
    public void setColor(float r)
    {
        if (gui is null) return;
        var c = gui.Color.WithAlpha(r);
        if (c != gui.Color) gui.Color = c;
    }

    private void latch(Touch touch)
    {
        if (touchPad)
        {
            setColor(ALPHA_ACTIVE);
            fingerDownPos = touch.Position;
        }
        lastFingerId = touch.FingerId;
        if (tapTimeWindow > 0)
        {
            tapCount++;
        }
        else
        {
            tapCount = 1;
            tapTimeWindow = tapTimeDelta;
        }
        foreach (var other in joysticks)
            if (other != this && !other.IsDestroyed && other.lastFingerId == touch.FingerId) other.ResetJoystick();
    }

    /// <summary>The mouse on the picture, off phones: a press latches the pseudo finger, hovering brightens it.</summary>
    private void updatePointer()
    {
        if (gui is null) return;
        bool over = gui.HitTest(Input.MousePosition);
        if (over && Input.GetMouseButtonDown(0)) lastFingerId = MOUSE_FINGER_ID;
        if (m_on)
        {
            if (over) setColor(ALPHA_ACTIVE);
            else if (m_mouseOver) setColor(ALPHA_REST);
        }
        m_mouseOver = over;
    }

    private float applyDeadZone(float value, float dead)
    {
        float a = MathF.Abs(value);
        if (a < dead) return 0f;
        if (!normalize) return value;
        return (value >= 0 ? 1f : -1f) * (a - dead) / (1f - dead);
    }
}
