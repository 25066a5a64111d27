using System.Numerics;
using Raylib_cs;

namespace MiniGolf.Engine;

/// <summary>
/// The window's mouse and keyboard. Positions are turned to pixels from the bottom-left and movement
/// to y-up; movement keeps coming while the cursor is locked. On the phone layout the mouse is finger 0.
/// </summary>
internal sealed class RaylibInput(bool mouseIsTouch) : IInputSource
{
    private readonly MouseTouch _touch = new();

    public void Poll(RawInput frame)
    {
        int h = Raylib.GetScreenHeight();
        var p = Raylib.GetMousePosition();
        var d = Raylib.GetMouseDelta();
        frame.MousePosition = new Vector2(p.X, h - p.Y);
        frame.MouseDelta = new Vector2(d.X, -d.Y);
        frame.ScrollDelta = Raylib.GetMouseWheelMove();
        frame.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        frame.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        foreach (var (key, rk) in KeyMap.Pairs)
            if (Raylib.IsKeyDown(rk)) frame.KeysHeld.Add(key);
        if (mouseIsTouch && _touch.Update(frame.MouseButtons[0], frame.MousePosition) is { } t) frame.Touches.Add(t);
    }
}
