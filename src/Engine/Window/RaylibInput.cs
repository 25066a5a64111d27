using System.Numerics;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// The window's mouse and keyboard. Positions are turned to pixels from the bottom-left and movement
/// to y-up. The window's events may be read several times between two frames (<see cref="Sample"/>):
/// movement and scrolling add up, and a button or key that went down at any of those moments counts
/// for the next frame even if it is up again by then. On the phone layout the mouse is finger 0.
/// </summary>
internal sealed class RaylibInput(bool mouseIsTouch) : IInputSource
{
    private static readonly Dictionary<KeyboardKey, Key> KeysByRaylib = KeyMap.Pairs.ToDictionary(p => p.Raylib, p => p.Key);
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly MouseTouch _touch = new();
    private readonly bool[] _pressed = new bool[3];
    private readonly HashSet<Key> _keysPressed = [];
    private readonly System.Text.StringBuilder _typed = new();
    private Vector2 _delta;
    private float _scroll;

    /// <summary>
    /// Set while the game holds the cursor for turning: the pointer stays visible (so on-screen buttons
    /// can still be clicked), and when it nears the window's left or right edge it is put back in the
    /// middle, so the turning movement never runs out.
    /// </summary>
    public bool KeepPointerInside { get; set; }

    public bool MouseIsTouch => mouseIsTouch;

    /// <summary>Takes in what the window reported since raylib last read its events; call once after every read.</summary>
    public void Sample()
    {
        for (int b = 0; b < Buttons.Length; b++)
            if (Raylib.IsMouseButtonPressed(Buttons[b])) _pressed[b] = true;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            if (KeysByRaylib.TryGetValue(k, out var key)) _keysPressed.Add(key);
        // raylib forgets its queues at every read of the events, so they are emptied after each
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c <= char.MaxValue && !char.IsSurrogate((char)c)) _typed.Append((char)c);
        _delta += Raylib.GetMouseDelta();
        _scroll += Raylib.GetMouseWheelMove();
        if (KeepPointerInside) Recentre();
    }

    private static void Recentre()
    {
        int w = Raylib.GetScreenWidth();
        int margin = Math.Max(8, w / 10);
        var p = Raylib.GetMousePosition();
        if (p.X < margin || p.X > w - margin) Raylib.SetMousePosition(w / 2, (int)p.Y);
    }

    /// <summary>The frame's input: what is held now, and what went down or moved since the last frame.</summary>
    public void Poll(RawInput frame)
    {
        int h = Raylib.GetScreenHeight();
        var p = Raylib.GetMousePosition();
        frame.MousePosition = new Vector2(p.X, h - p.Y);
        frame.MouseDelta = new Vector2(_delta.X, -_delta.Y);
        frame.ScrollDelta = _scroll;
        for (int b = 0; b < Buttons.Length; b++)
        {
            frame.MouseButtons[b] = Raylib.IsMouseButtonDown(Buttons[b]);
            frame.MouseButtonsPressed[b] = _pressed[b];
        }
        foreach (var (key, rk) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        frame.KeysPressed.UnionWith(_keysPressed);
        frame.Typed.Append(_typed);
        _typed.Clear();
        if (mouseIsTouch && _touch.Update(frame.MouseButtons[0] || frame.MouseButtonsPressed[0], frame.MousePosition) is { } t)
            frame.Touches.Add(t);
        Array.Clear(_pressed);
        _keysPressed.Clear();
        _delta = Vector2.Zero;
        _scroll = 0;
    }
}
