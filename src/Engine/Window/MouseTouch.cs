using System.Numerics;

namespace MiniGolf.Engine;

/// <summary>On a phone layout without a touch screen, the left mouse button acts as finger 0.</summary>
internal sealed class MouseTouch
{
    private bool _wasHeld;
    private Vector2 _last;

    /// <summary>The finger for this frame: began, moved, stationary, ended; none while the button is up.</summary>
    public Touch? Update(bool held, Vector2 position)
    {
        Touch? touch = null;
        if (held && !_wasHeld) touch = new Touch(0, position, Vector2.Zero, TouchPhase.Began);
        else if (held) touch = new Touch(0, position, position - _last, position == _last ? TouchPhase.Stationary : TouchPhase.Moved);
        else if (_wasHeld) touch = new Touch(0, position, position - _last, TouchPhase.Ended);
        _wasHeld = held;
        _last = position;
        return touch;
    }
}
