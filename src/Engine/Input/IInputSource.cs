using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>Where input comes from: the window's devices, or a script in tests and tools.</summary>
public interface IInputSource
{
    /// <summary>Fills in the raw state of the devices for the frame that is starting.</summary>
    void Poll(RawInput frame);
}

/// <summary>The raw state of the input devices for one frame, as a source reports it.</summary>
public sealed class RawInput
{
    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public Vector2 MousePosition;
    /// <summary>Pixels moved since the last frame, x to the right and y upwards (also while the cursor is locked).</summary>
    public Vector2 MouseDelta;
    public float ScrollDelta;
    /// <summary>The buttons held when the frame starts.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>
    /// The buttons that went down at any moment since the last frame, even if they are up again: a
    /// quick click between two frames counts as held for one frame and released in the next.
    /// </summary>
    public readonly bool[] MouseButtonsPressed = new bool[3];
    public readonly HashSet<Key> KeysHeld = [];
    /// <summary>The keys that went down at any moment since the last frame (a quick tap included).</summary>
    public readonly HashSet<Key> KeysPressed = [];
    public readonly List<Touch> Touches = [];
    /// <summary>
    /// The characters typed since the last frame, as the keyboard's layout makes them (a shifted key's
    /// capital, a French keyboard's letters): text entry reads these, not the keys.
    /// </summary>
    public readonly System.Text.StringBuilder Typed = new();

    public void Clear()
    {
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0;
        Array.Clear(MouseButtons);
        Array.Clear(MouseButtonsPressed);
        KeysHeld.Clear();
        KeysPressed.Clear();
        Touches.Clear();
        Typed.Clear();
    }
}
