using System.Collections;
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// An on-screen button: a GUI texture on its object or a child, the rectangle of which reacts to a
/// touch that begins on it (phones) or a left click on it (elsewhere). A press fades the picture
/// towards <see cref="endColor"/>, raises <see cref="command"/> on <see cref="BaseGameManager.buttonPress"/>
/// once that fade has run, and fades back. The fades run on real time, so buttons work while the
/// game is paused. In the main menu the command goes out one second of game time after the fade.
/// </summary>
public class TouchButton : Component
{
    public enum ButtonState
    {
        NULL = 0,
        COLORUP = 1,
        COLORDOWN = 2,
    }

    /// <summary>The scene of the main menu, whose buttons wait a moment before they act.</summary>
    public const string MAIN_MENU_SCENE = "golf_menu";
    private const float MAIN_MENU_DELAY = 1f;

    public string command = "";

    /// <summary>
    /// Off for a button whose command must act at once even in the main menu, where the others wait a
    /// second: a name field, which takes the keys typed straight after it is pressed.
    /// </summary>
    public bool mainMenuWait = true;
    public Color startColor = new(0.5019608f, 0.5019608f, 0.5019608f, 1f);
    public Color endColor = new(0.5f, 0.55f, 0.5f, 1f);
    public Color disabledColor = new(0.25f, 1f, 0.25f, 1f);

    internal ButtonState m_state = ButtonState.NULL;
    internal float m_colorTime;
    internal bool m_disabled;
    internal GuiTexture? m_guiTex;
    internal float m_colorChangeTime = 0.125f;
    internal float m_lastTime;
    /// <summary>Pixels, origin at the top-left of the screen, y down.</summary>
    internal Rect m_touchZone;

    /// <summary>The phase of the press animation (the picture's pressed look follows it).</summary>
    public ButtonState state => m_state;

    /// <summary>True while the button ignores input.</summary>
    public bool isDisabled => m_disabled;

    protected override void OnEnable()
    {
        if (m_disabled) return;
        m_colorTime = 0;
        if (m_guiTex is not null) m_guiTex.Color = startColor;
    }

    protected override void OnFirstFrame()
    {
        m_guiTex = GetComponent<GuiTexture>() ?? firstPictureOfChildren();
        // the label on the button never runs past its edges
        if (GetComponent<GuiText>() is { MaxWidth: 0 } label && Transform.LocalScale.X > 0) label.MaxWidth = Transform.LocalScale.X * LABEL_WIDTH;
        updateGUI();
    }

    /// <summary>The share of the button's width its label may take.</summary>
    public const float LABEL_WIDTH = 0.84f;

    /// <summary>True from a completed press until its delayed command goes out (the main menu's buttons wait a second).</summary>
    public bool isWaiting => m_waiting;

    internal bool m_waiting;

    protected override void OnFrame()
    {
        updateGUI();
        if (m_disabled) return;

        float now = Time.RealtimeSinceStartup;
        float dt = now - m_lastTime;
        m_lastTime = now;

        if (m_state == ButtonState.COLORDOWN) fadeDown(dt);
        else if (m_state == ButtonState.COLORUP) fadeUp(dt);

        if (Misc.isMobilePlatform())
        {
            updateIphone();
            return;
        }
        if (Input.GetMouseButtonDown(0)) checkPress(Input.MousePosition);
    }

    /// <summary>Works out the rectangle of the screen that the button covers. Nothing without a main camera.</summary>
    public void updateGUI()
    {
        var camera = Camera.Main;
        if (camera is null) return;
        float w = camera.PixelWidth, h = camera.PixelHeight;
        var p = Transform.Position;
        var s = Transform.LocalScale;
        m_touchZone = new Rect(p.X * w - 0.5f * s.X * w, h - p.Y * h - 0.5f * s.Y * h, s.X * w, s.Y * h);
    }

    /// <summary>Starts a press when <paramref name="pos"/> (pixels from the bottom-left) is on the button.</summary>
    public virtual void checkPress(Vector2 pos)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        if (!m_touchZone.Contains(new Vector2(pos.X, camera.PixelHeight - pos.Y))) return;
        // The press is the button's: the ball behind it must not start charging or turning with it.
        Input.ClaimMouseButton(0);
        m_state = ButtonState.COLORUP;
        m_colorTime = m_colorChangeTime;
    }

    /// <summary>Tests every touch that began in this frame; fingers that moved on or stayed do not count.</summary>
    public virtual void updateIphone()
    {
        foreach (var touch in Input.Touches)
            if (touch.Phase == TouchPhase.Began) checkPress(touch.Position);
    }

    /// <summary>What a completed press does: a click sound, then the command (delayed in the main menu).</summary>
    public virtual void onPress()
    {
        GetComponent<AudioSource>()?.Play();
        if (mainMenuWait && Scenes.CurrentName == MAIN_MENU_SCENE)
        {
            StartSequence(mainMenuDelay());
            return;
        }
        raiseCommand();
    }

    public void enable()
    {
        if (m_guiTex is not null) m_guiTex.Color = startColor;
        m_disabled = false;
    }

    public void disable()
    {
        if (m_guiTex is not null) m_guiTex.Color = disabledColor;
        m_disabled = true;
    }

    private IEnumerator mainMenuDelay()
    {
        m_waiting = true;
        yield return Wait.Seconds(MAIN_MENU_DELAY);
        m_waiting = false;
        raiseCommand();
    }

    private void raiseCommand()
    {
        BaseGameManager.buttonPress(command);
        // The click that hit the button is not for the controls behind it.
        if (!Misc.isMobilePlatform()) Input.ResetInputAxes();
    }

    private void fadeUp(float dt)
    {
        if (m_colorTime > 0)
        {
            m_colorTime -= dt;
            if (m_guiTex is not null) m_guiTex.Color = Color.Lerp(startColor, endColor, 1f - m_colorTime / m_colorChangeTime);
            return;
        }
        onPress();
        m_colorTime = m_colorChangeTime;
        m_state = ButtonState.COLORDOWN;
    }

    private void fadeDown(float dt)
    {
        if (m_colorTime > 0)
        {
            m_colorTime -= dt;
            if (m_guiTex is not null) m_guiTex.Color = Color.Lerp(endColor, startColor, 1f - m_colorTime / m_colorChangeTime);
            return;
        }
        m_state = ButtonState.NULL;
    }

    private GuiTexture? firstPictureOfChildren()
    {
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<GuiTexture>();
            if (found is not null) return found;
        }
        return null;
    }
}
