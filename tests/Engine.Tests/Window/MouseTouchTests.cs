/*
 * Feeds one MouseTouch a button state and a position per call and checks the phase it derives from
 * the calls before, so the order of the updates matters.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.Window;

public sealed class MouseTouchTests
{
    [Fact]
    public void Mouse_as_finger_goes_through_began_moved_stationary_ended()
    {
        var touch = new MouseTouch();
        Assert.Null(touch.Update(false, new Vector2(5, 5)));
        Assert.Equal(TouchPhase.Began, touch.Update(true, new Vector2(10, 10))!.Value.Phase);
        var moved = touch.Update(true, new Vector2(14, 7))!.Value;
        Assert.Equal((TouchPhase.Moved, new Vector2(4, -3)), (moved.Phase, moved.DeltaPosition));
        Assert.Equal(TouchPhase.Stationary, touch.Update(true, new Vector2(14, 7))!.Value.Phase);
        // The release itself still reports a touch; the call after it gives null.
        Assert.Equal(TouchPhase.Ended, touch.Update(false, new Vector2(14, 7))!.Value.Phase);
        Assert.Null(touch.Update(false, new Vector2(14, 7)));
    }
}
