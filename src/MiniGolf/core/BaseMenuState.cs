using System.Collections;
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// A sliding menu screen: a component on a scene object of its own whose children are the screen's
/// text and picture elements and buttons. Its menu-state ID is its object's name. Entering that ID on
/// <see cref="MenuStateManager"/> slides the object from <see cref="startPos"/> to <see cref="endPos"/>;
/// entering any other ID slides it back. Slides run on real time, so menus move while the game is paused.
/// While shown (and while sliding out) the screen draws its immediate-mode GUI in <see cref="onGUI"/>.
/// A <see cref="StateType.TimedState"/> screen instead shows itself for <see cref="showTime"/> seconds of
/// game time each time its ID is entered, and ignores every other ID.
/// </summary>
/// <remarks>
/// Conditions: hidden (not on, no slide, at <see cref="startPos"/>), sliding in, shown, sliding out
/// (still on). Entering a screen's ID while it slides out turns the slide around where it is, so the
/// screen of the current state always ends shown.
/// </remarks>
public class BaseMenuState : Component
{
    public enum StateType
    {
        FiniteStateMachine = 0,
        TimedState = 1,
    }

    /// <summary>Seconds of real time one slide takes.</summary>
    public float moveTime = 0.5f;

    /// <summary>Real time at which the current slide began.</summary>
    internal float m_moveTime;

    /// <summary>Where the screen object waits while hidden: one screen width to the left.</summary>
    public Vector3 startPos = new(-1f, 0f, 0f);

    /// <summary>Where the screen object sits while shown.</summary>
    public Vector3 endPos = Vector3.Zero;

    /// <summary>No slide is running.</summary>
    internal bool m_done = true;

    /// <summary>+1 while sliding in, -1 while sliding out.</summary>
    internal float m_dir = 1f;

    internal string m_stateID = "";

    /// <summary>The screen is shown (or still sliding out) and draws its GUI. A scene sets it for a screen that starts shown.</summary>
    [SceneField]
    internal bool m_on;

    /// <summary>The skin the screen draws its immediate-mode GUI with.</summary>
    public GuiSkin? guiSkin0;

    /// <summary>Draw the GUI even while hidden.</summary>
    public bool alwaysOn;

    /// <summary>Cursor lock applied whenever the screen starts sliding in.</summary>
    public bool lockCursor;

    public StateType stateType = StateType.FiniteStateMachine;

    /// <summary>Seconds of game time a timed screen stays shown.</summary>
    public float showTime = 1f;

    /// <summary>The screen's buttons, for <see cref="setActiveButtons"/>.</summary>
    [SceneField]
    internal List<TouchButton> m_buttons = [];

    /// <summary>True while the screen is shown or sliding out.</summary>
    public bool isOn => m_on;

    /// <summary>True while a slide is running.</summary>
    public bool isSliding => !m_done;

    protected override void OnCreate()
    {
        m_stateID = Name;
        if (!m_on) Transform.LocalPosition = startPos;
    }
    protected override void OnGui()
    {
        if (m_on || alwaysOn) onGUI();
    }

    protected override void OnAfterFrame() => slide();

    protected override void OnCloned() => m_buttons = [.. m_buttons];

    /// <summary>A game state or menu state was entered: show this screen for its own ID, hide it for any other.</summary>
    [ListensTo(typeof(MenuStateManager), nameof(MenuStateManager.onEnterState))]
    public virtual void onEnterState(string sid)
    {
        if (stateType == StateType.FiniteStateMachine)
        {
            if (sid == m_stateID)
            {
                if (!m_on || isSlidingOut) enable();
                m_on = true;
            }
            else if (m_on)
            {
                disable();
            }
        }
        else if (sid == m_stateID)
        {
            StartSequence(toggleState());
        }
    }

    /// <summary>The screen's immediate-mode GUI; the screens draw here.</summary>
    public virtual void onGUI() { }

    public string getStateID() => m_stateID;

    /// <summary>Shows the screen carried by <paramref name="go"/>; for controls bound to it in scene data.</summary>
    public void swapObjects(SceneObject? go) => MenuStateManager.enterStateUsingObject(go);

    /// <summary>Switches every button of <see cref="m_buttons"/> on or off.</summary>
    public void setActiveButtons(bool active)
    {
        foreach (var button in m_buttons)
            if (button is not null && !button.IsDestroyed) button.Enabled = active;
    }

    /// <summary>Starts sliding in from <see cref="startPos"/>; declines while sliding in already.</summary>
    public void enable()
    {
        float now = Time.RealtimeSinceStartup;
        if (!m_done)
        {
            if (!isSlidingOut) return;
            // Turn the slide-out around from where the screen is now, without a jump.
            float elapsed = Math.Clamp(now - m_moveTime, 0f, MathF.Max(moveTime, 0f));
            m_moveTime = now - (MathF.Max(moveTime, 0f) - elapsed);
            m_dir = 1f;
            m_on = true;
            Input.CursorLocked = lockCursor;
            return;
        }
        m_on = true;
        m_dir = 1f;
        m_done = false;
        m_moveTime = now;
        Input.CursorLocked = lockCursor;
        Transform.LocalPosition = startPos;
    }

    /// <summary>Starts sliding out from <see cref="endPos"/>, restarting any slide that runs.</summary>
    public void disable()
    {
        m_done = false;
        m_moveTime = Time.RealtimeSinceStartup;
        m_dir = -1f;
        Transform.LocalPosition = endPos;
    }

    /// <summary>A timed screen's run: shown, <see cref="showTime"/> seconds of game time, then slid out.</summary>
    public IEnumerator toggleState()
    {
        if (!m_on) enable();
        m_on = true;
        yield return Wait.Seconds(showTime);
        disable();
    }

    private bool isSlidingOut => !m_done && m_dir < 0f;

    private void slide()
    {
        if (m_done) return;
        // A slide of no length is over at once.
        float t = moveTime > 0f ? (Time.RealtimeSinceStartup - m_moveTime) / moveTime : float.PositiveInfinity;
        if (t > 1f)
        {
            m_done = true;
            if (m_dir == -1f)
            {
                m_on = false;
                Transform.LocalPosition = startPos;
                return;
            }
            t = 1f;
        }
        Transform.LocalPosition = m_dir > 0f ? Vector3.Lerp(startPos, endPos, t) : Vector3.Lerp(endPos, startPos, t);
    }
}
