/*
 * Feeds made-up touches and mouse clicks to the on-screen Joystick and checks its output, the
 * finger it has latched, its tap count and the look of its picture. AddStick builds a stick and
 * runs its first frame; Touch then sets the whole set of fingers and steps one frame, so a gesture
 * is a series of Touch calls. hasTap and IsFingerDown change the stick when they are read, so the
 * order of the assertions matters.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.controls;

public class JoystickTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no finger or tap is carried over from one
    /// case to the next.
    /// </summary>
    private readonly HeadlessHost _host = new(new WorldOptions { Platform = RuntimePlatform.Phone });

    public void Dispose() => _host.Dispose();

    /// <summary>A stick whose picture is placed by its pixel rectangle alone (no screen fraction, no scale).</summary>
    private Joystick AddStick(Rect picture, bool touchPad = false, Vector2 deadZone = default, bool normalize = false)
    {
        Joystick stick = null!;
        _host.Build(world =>
        {
            var obj = world.CreateObject("Stick");
            obj.Transform.LocalScale = Vector3.Zero;
            var gui = obj.AddComponent<GuiTexture>();
            gui.Texture = Texture.Solid("thumb", Color.White);
            gui.PixelInset = picture;
            stick = obj.AddComponent<Joystick>();
            stick.touchPad = touchPad;
            stick.deadZone = deadZone;
            stick.normalize = normalize;
        });
        // Runs the stick's first frame with its settings already in place and no finger down, so
        // that tests start from the resting picture.
        _host.Step();
        return stick;
    }

    private void Touch(params Touch[] touches)
    {
        // These touches replace those of the frame before; calling Touch with no arguments means
        // that no finger is on the screen.
        _host.Input.SetTouches(touches);
        _host.Step();
    }

    private static Touch Finger(int id, float x, float y, TouchPhase phase) => new(id, new Vector2(x, y), Vector2.Zero, phase);

    /// <summary>
    /// A fixed stick measures from its centre in half widths, so 100 / 50 is cut to 1. A pad
    /// measures from the touch-down point, so 60 pixels of a 100-pixel half width give 0.6.
    /// Normalising rescales what lies beyond the dead zone: (0.6 - 0.2) / (1 - 0.2) = 0.5.
    /// </summary>
    [Theory]
    // fixed stick 100 x 100 resting at (50, 50), slid far right: x clamped to the boundary
    [InlineData(false, 0f, false, 100f, 100f, 200f, 100f, 1f, 0f)]
    // a pad 200 wide: 50 pixels right of the touch-down point is half way, 150 is past the edge
    [InlineData(true, 0f, false, 100f, 100f, 150f, 100f, 0.5f, 0f)]
    [InlineData(true, 0f, false, 100f, 100f, 250f, 100f, 1f, 0f)]
    // dead zone 0.2: a raw 0.6 becomes 0.5 when normalised, stays 0.6 when not; a raw -0.1 becomes 0
    [InlineData(true, 0.2f, true, 100f, 100f, 160f, 100f, 0.5f, 0f)]
    [InlineData(true, 0.2f, false, 100f, 100f, 160f, 100f, 0.6f, 0f)]
    [InlineData(true, 0.2f, true, 100f, 100f, 90f, 100f, 0f, 0f)]
    public void The_output_follows_a_finger_that_touched_down_on_the_stick(
        bool touchPad, float deadZone, bool normalize, float downX, float downY, float toX, float toY, float x, float y)
    {
        var picture = touchPad ? new Rect(0, 50, 200, 100) : new Rect(50, 50, 100, 100);
        var stick = AddStick(picture, touchPad, new Vector2(deadZone, deadZone), normalize);

        // The finger has to begin on the stick in one frame before the move in the next can count.
        Touch(Finger(3, downX, downY, TouchPhase.Began));
        Touch(Finger(3, toX, toY, TouchPhase.Moved));

        Assert.Equal(3, stick.lastFingerId);
        Assert.Equal(x, stick.position.X, 4);
        Assert.Equal(y, stick.position.Y, 4);
        if (!touchPad)
        {
            // The thumb moves by at most half its width, from 50 to 100, although the finger went
            // 100 pixels. Its height stays, as the finger is level with the centre at y 100.
            Assert.Equal(100f, stick.gui!.PixelInset.X);
            Assert.Equal(50f, stick.gui.PixelInset.Y);
        }
    }

    [Fact]
    public void Lifting_the_finger_puts_the_thumb_back_and_frees_the_stick()
    {
        var stick = AddStick(new Rect(50, 50, 100, 100));
        Touch(Finger(3, 100, 100, TouchPhase.Began));
        Touch(Finger(3, 200, 100, TouchPhase.Moved));
        Touch(Finger(3, 200, 100, TouchPhase.Ended));

        // An id of -1 means that no finger is latched.
        Assert.Equal(-1, stick.lastFingerId);
        Assert.Equal(Vector2.Zero, stick.position);
        Assert.Equal(new Rect(50, 50, 100, 100), stick.gui!.PixelInset);
    }

    [Fact]
    public void Two_touches_starting_on_the_stick_in_one_frame_leave_the_second_latched_with_two_taps()
    {
        var stick = AddStick(new Rect(0, 50, 200, 100), touchPad: true);

        // Touches are handled in order, so the later one takes over the latch and the touch-down
        // point, and counts as a second tap.
        Touch(Finger(1, 100, 100, TouchPhase.Began), Finger(2, 40, 100, TouchPhase.Began));

        Assert.Equal(2, stick.lastFingerId);
        Assert.Equal(2, stick.tapCount);
        Assert.Equal(new Vector2(40, 100), stick.fingerDownPos);
    }

    [Fact]
    public void A_second_tap_inside_the_window_counts_two_and_the_count_falls_to_zero_once_the_window_runs_out()
    {
        var stick = AddStick(new Rect(0, 50, 200, 100), touchPad: true);

        Touch(Finger(1, 100, 100, TouchPhase.Began));
        Touch(Finger(1, 100, 100, TouchPhase.Ended));
        // The second tap begins two frames after the first, which is still inside the tap window.
        Touch(Finger(2, 100, 100, TouchPhase.Began));
        Assert.Equal(2, stick.tapCount);

        Touch();
        // With the empty frame above, 11 frames pass after the second tap, enough for the window
        // to run out.
        _host.Step(10);
        Assert.Equal(0, stick.tapCount);
    }

    [Fact]
    public void A_finger_taken_by_another_stick_frees_this_one()
    {
        // The pads span x 0 to 200 and 300 to 500, so a touch lies on one of them at most.
        var left = AddStick(new Rect(0, 0, 200, 200), touchPad: true);
        var right = AddStick(new Rect(300, 0, 200, 200), touchPad: true);

        Touch(Finger(1, 100, 100, TouchPhase.Began));
        Assert.Equal(1, left.lastFingerId);

        // The finger lifts and a new touch with the same id begins on the other stick.
        Touch(Finger(1, 400, 100, TouchPhase.Began));
        Assert.Equal(1, right.lastFingerId);
        Assert.Equal(-1, left.lastFingerId);
    }

    [Fact]
    public void On_a_phone_hasTap_consumes_the_latch_and_a_finger_still_on_the_stick_latches_again()
    {
        var stick = AddStick(new Rect(0, 50, 200, 100), touchPad: true);
        Touch(Finger(1, 100, 100, TouchPhase.Began));

        // Both calls fall in the same frame, so the second can only be false because the first
        // cleared the latch.
        Assert.True(stick.hasTap());
        Assert.False(stick.hasTap());

        // A resting finger sets the latch again in the next frame; it does not have to begin anew.
        Touch(Finger(1, 100, 100, TouchPhase.Stationary));
        Assert.True(stick.hasTap());

        // A finger that has slid off the pad does not latch again.
        Touch(Finger(1, 500, 100, TouchPhase.Moved));
        Assert.False(stick.hasTap());
    }

    [Fact]
    public void A_stick_turned_off_reports_no_fingers_but_its_thumb_still_moves()
    {
        var stick = AddStick(new Rect(50, 50, 100, 100));
        // Turning off silences the two finger queries but not the movement: 30 pixels right of the
        // centre over a half width of 50 still gives 0.6. The picture is dimmed to an alpha of
        // 0.125.
        stick.turnOff();
        Touch(Finger(1, 100, 100, TouchPhase.Began));
        Touch(Finger(1, 130, 100, TouchPhase.Moved));

        Assert.False(stick.hasTap());
        Assert.False(stick.IsFingerDown());
        Assert.Equal(0.6f, stick.position.X, 4);
        Assert.Equal(0.125f, stick.gui!.Color.A);
    }

    [Fact]
    public void Off_phones_a_click_on_the_picture_latches_and_IsFingerDown_consumes_it()
    {
        // The platform is fixed when a host is made, so this test needs its own instead of the
        // phone host in the field.
        using var desktop = new HeadlessHost(new WorldOptions { Platform = RuntimePlatform.Desktop });
        Joystick stick = null!;
        desktop.Build(world =>
        {
            var obj = world.CreateObject("Stick");
            obj.Transform.LocalScale = Vector3.Zero;
            obj.AddComponent<GuiTexture>().PixelInset = new Rect(50, 50, 100, 100);
            stick = obj.AddComponent<Joystick>();
        });
        desktop.Step();
        desktop.Input.MousePosition = new Vector2(100, 100);
        desktop.Step();
        // The mouse resting on the picture is enough to brighten it to 0.35, before any click.
        Assert.Equal(0.35f, stick.gui!.Color.A);

        desktop.Input.PressMouse();
        desktop.Step();
        Assert.True(stick.IsFingerDown());
        // The mouse button is still held here, so the false comes from the latch having been read,
        // not from a release.
        Assert.False(stick.IsFingerDown());

        desktop.Input.MousePosition = new Vector2(400, 400);
        desktop.Step();
        // Off the picture the alpha drops to 0.25.
        Assert.Equal(0.25f, stick.gui.Color.A);
    }
}
