using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>
/// The input of the current frame: what is held, what went down or up since the last frame, the
/// touches and the named axes. On a phone the primary touch also drives mouse button 0 and the
/// mouse position, as phone games expect.
/// </summary>
public sealed class InputState
{
    /// <summary>"Mouse X" and "Mouse Y" are the mouse movement in pixels times this.</summary>
    public const float MouseAxisSensitivity = 0.1f;

    private readonly RawInput _raw = new();
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _prevHeld = new bool[3];
    private readonly bool[] _claimed = new bool[3];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _prevKeys = [];
    private readonly List<Touch> _touches = [];
    private Vector2 _mouseDelta;
    private float _scroll;
    private bool _reset;
    private bool _blocked;

    public InputState(bool touchDrivesMouse) => TouchDrivesMouse = touchDrivesMouse;

    /// <summary>The devices' raw state as this frame's source reported it.</summary>
    internal RawInput Raw => _raw;

    public bool TouchDrivesMouse { get; }
    public Vector2 MousePosition { get; private set; }
    /// <summary>The fingers on the screen this frame; none while the input is blocked (see <see cref="BlockForFrame"/>).</summary>
    public IReadOnlyList<Touch> Touches => _blocked ? [] : _touches;
    public int TouchCount => _blocked ? 0 : _touches.Count;
    public bool CursorLocked { get; set; }

    public bool GetMouseButton(int button) => Visible(button) && _held[button];
    public bool GetMouseButtonDown(int button) => Visible(button) && _held[button] && !_prevHeld[button];
    public bool GetMouseButtonUp(int button) => Visible(button) && !_held[button] && _prevHeld[button];

    /// <summary>
    /// A control takes the press of <paramref name="button"/> that is under way: from now until the frame
    /// after it is let go, the button reads as up to everyone, so a click on an on-screen button does
    /// not also charge a shot or turn the ball behind it. A press that has not begun is not taken.
    /// </summary>
    public void ClaimMouseButton(int button)
    {
        if (InRange(button) && _held[button]) _claimed[button] = true;
    }

    private bool Visible(int button) => !_reset && InRange(button) && !_claimed[button];

    /// <summary>The characters typed since the last frame ("" in most frames); none after a reset.</summary>
    public string TypedText => _reset ? "" : _typedText;

    private string _typedText = "";

    public bool GetKey(Key key) => !_reset && _keysHeld.Contains(key);
    public bool GetKeyDown(Key key) => !_reset && _keysHeld.Contains(key) && !_prevKeys.Contains(key);
    public bool GetKeyUp(Key key) => !_reset && !_keysHeld.Contains(key) && _prevKeys.Contains(key);
    public bool AnyKeyDown
    {
        get
        {
            if (_reset) return false;
            foreach (var k in _keysHeld) if (!_prevKeys.Contains(k)) return true;
            for (int i = 0; i < 3; i++) if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    public Touch GetTouch(int index) => _blocked ? throw new ArgumentOutOfRangeException(nameof(index), "The input is blocked this frame: there are no touches.") : _touches[index];

    /// <summary>
    /// A named axis: "Mouse X", "Mouse Y" (mouse movement), "Mouse ScrollWheel", "Horizontal" and
    /// "Vertical" (arrow keys or WASD, -1..1). An unknown name is an error in the caller.
    /// </summary>
    public float GetAxis(string name)
    {
        if (_reset) return name is "Mouse X" or "Mouse Y" or "Mouse ScrollWheel" or "Horizontal" or "Vertical"
            ? 0f : throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name));
        return name switch
        {
            "Mouse X" => _mouseDelta.X * MouseAxisSensitivity,
            "Mouse Y" => _mouseDelta.Y * MouseAxisSensitivity,
            "Mouse ScrollWheel" => _scroll,
            "Horizontal" => KeyAxis(Key.Right, Key.D) - KeyAxis(Key.Left, Key.A),
            "Vertical" => KeyAxis(Key.Up, Key.W) - KeyAxis(Key.Down, Key.S),
            _ => throw new ArgumentException($"Input axis '{name}' is not set up.", nameof(name)),
        };
    }

    /// <summary>
    /// Clears the axes and every button and key state for the rest of this frame, so the press that
    /// one control used is not seen by the others. A button still held does not go down again.
    /// </summary>
    public void ResetInputAxes() => _reset = true;

    /// <summary>
    /// Hides all of this frame's input from the game, touches included, for the rest of the frame: a
    /// layer over the game (a full-window ad) that has read what it needs calls it. Only the engine can.
    /// </summary>
    internal void BlockForFrame()
    {
        _reset = true;
        _blocked = true;
    }

    /// <summary>True once <see cref="BlockForFrame"/> has hidden this frame's input.</summary>
    public bool IsBlocked => _blocked;

    internal void BeginFrame(IInputSource source)
    {
        Array.Copy(_held, _prevHeld, 3);
        // A taken press is over once the frame of its release has passed.
        for (int b = 0; b < 3; b++) if (!_prevHeld[b]) _claimed[b] = false;
        _prevKeys.Clear();
        _prevKeys.UnionWith(_keysHeld);
        _reset = false;
        _blocked = false;

        _raw.Clear();
        source.Poll(_raw);

        // A press that was released again before this frame is held for this frame and lets go in the
        // next, so every reader (held, down, up, the GUI's press-then-release) sees the whole click.
        for (int b = 0; b < 3; b++) _held[b] = _raw.MouseButtons[b] || _raw.MouseButtonsPressed[b];
        _keysHeld.Clear();
        _keysHeld.UnionWith(_raw.KeysHeld);
        _keysHeld.UnionWith(_raw.KeysPressed);
        _touches.Clear();
        _touches.AddRange(_raw.Touches);
        _mouseDelta = _raw.MouseDelta;
        _scroll = _raw.ScrollDelta;
        MousePosition = _raw.MousePosition;
        // a string only in the frames something was typed
        _typedText = _raw.Typed.Length == 0 ? "" : _raw.Typed.ToString();

        if (TouchDrivesMouse && _touches.Count > 0)
        {
            var primary = _touches[0];
            MousePosition = primary.Position;
            _held[0] = primary.Phase is not (TouchPhase.Ended or TouchPhase.Canceled);
        }
    }

    private float KeyAxis(Key a, Key b) => _keysHeld.Contains(a) || _keysHeld.Contains(b) ? 1f : 0f;
    private static bool InRange(int button) => button is >= 0 and < 3;
}
