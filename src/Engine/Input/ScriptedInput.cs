using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// Input for tests and tools: set what is held, move the mouse, put fingers down. Held state stays
/// until changed; mouse movement and scrolling count for the next frame only.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _buttons = new bool[3];
    private readonly HashSet<Key> _keys = [];
    private readonly bool[] _clicks = new bool[3];
    private readonly HashSet<Key> _taps = [];
    private readonly List<Touch> _touches = [];
    private Vector2 _pendingDelta;
    private float _pendingScroll;

    public Vector2 MousePosition { get; set; }

    public void PressMouse(int button = 0) => _buttons[button] = true;
    public void ReleaseMouse(int button = 0) => _buttons[button] = false;
    public void HoldKey(Key key) => _keys.Add(key);

    /// <summary>Presses and releases the button again before the next frame, as a quick click between two frames.</summary>
    public void ClickMouse(int button = 0) => _clicks[button] = true;

    /// <summary>Presses and releases the key again before the next frame.</summary>
    public void TapKey(Key key) => _taps.Add(key);
    public void ReleaseKey(Key key) => _keys.Remove(key);

    /// <summary>Characters typed for the next frame (what a keyboard's text input gives, not its keys).</summary>
    public void Type(string text) => _typed.Append(text);

    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Moves the mouse by a number of pixels (x right, y up) in the next frame.</summary>
    public void MoveMouse(float dx, float dy)
    {
        _pendingDelta += new Vector2(dx, dy);
        MousePosition += new Vector2(dx, dy);
    }

    public void Scroll(float amount) => _pendingScroll += amount;

    /// <summary>The touches reported from the next frame on, until changed.</summary>
    public void SetTouches(params Touch[] touches)
    {
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void ReleaseAll()
    {
        Array.Clear(_buttons);
        _keys.Clear();
        _touches.Clear();
    }

    void IInputSource.Poll(RawInput frame)
    {
        frame.MousePosition = MousePosition;
        frame.MouseDelta = _pendingDelta;
        frame.ScrollDelta = _pendingScroll;
        _pendingDelta = Vector2.Zero;
        _pendingScroll = 0;
        Array.Copy(_buttons, frame.MouseButtons, 3);
        Array.Copy(_clicks, frame.MouseButtonsPressed, 3);
        Array.Clear(_clicks);
        frame.KeysHeld.UnionWith(_keys);
        frame.KeysPressed.UnionWith(_taps);
        _taps.Clear();
        frame.Touches.AddRange(_touches);
        frame.Typed.Append(_typed);
        _typed.Clear();
    }
}
