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
    public readonly bool[] MouseButtons = new bool[3];
    public readonly HashSet<Key> KeysHeld = [];
    public readonly List<Touch> Touches = [];

    public void Clear()
    {
        MouseDelta = Vector2.Zero;
        ScrollDelta = 0;
        Array.Clear(MouseButtons);
        KeysHeld.Clear();
        Touches.Clear();
    }
}
