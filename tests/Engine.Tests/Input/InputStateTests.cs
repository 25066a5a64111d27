/*
 * Checks how raw presses, motion, touches and typing turn into per-frame input state. The tests
 * queue events on the headless host's input, step, and compare what a Sampler component read
 * during its OnFrame. Events queued before a step are seen by that step. Resets and claims change
 * only what the world's input reports afterwards, so it matters whether they come before or after
 * the Sampler has read.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Engine.Tests.Input;

public class InputStateTests
{
    private sealed class Sampler : Component
    {
        /// <summary>
        /// One entry per step since the Sampler was added, so Frames[1] is what it read in the
        /// second step.
        /// </summary>
        public readonly List<(bool Held, bool Down, bool Up, float MouseX)> Frames = [];
        public bool ResetFirst;
        protected override void OnFrame()
        {
            // Comes before the reads, so the entry shows what a component would still see after a
            // reset in the same frame.
            if (ResetFirst) World.Input.ResetInputAxes();
            var i = World.Input;
            Frames.Add((i.GetMouseButton(0), i.GetMouseButtonDown(0), i.GetMouseButtonUp(0), i.GetAxis("Mouse X")));
        }
    }

    [Fact]
    public void Button_edges_are_seen_in_the_one_frame_they_happen_and_mouse_motion_drives_the_axis()
    {
        using var host = new HeadlessHost();
        var s = host.World.CreateObject("s").AddComponent<Sampler>();
        // An idle frame first, so the press that follows has an unpressed state to change from.
        host.Step(); // first frame
        host.Input.PressMouse(0);
        // Moving 20 reads as 2 on the axis, a factor of 0.1, and only in the frame of the
        // movement.
        host.Input.MoveMouse(20, 0);
        host.Step();
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        host.Step();
        Assert.Equal([(false, false, false, 0f), (true, true, false, 2f), (true, false, false, 0f), (false, false, true, 0f), (false, false, false, 0f)], s.Frames);
    }

    [Fact]
    public void Reset_hides_a_press_for_the_rest_of_the_frame_and_a_held_button_does_not_go_down_again()
    {
        using var host = new HeadlessHost();
        var s = host.World.CreateObject("s").AddComponent<Sampler>();
        s.ResetFirst = true;
        host.Step();
        host.Input.PressMouse(0);
        host.Step();
        s.ResetFirst = false;
        host.Step();
        Assert.Equal((false, false, false, 0f), s.Frames[1]);
        // Still held, but without a down edge: the reset used up the edge of the press, and the
        // next frame does not make up for it.
        Assert.Equal((true, false, false, 0f), s.Frames[2]);
    }

    [Fact]
    public void On_a_phone_the_primary_touch_is_mouse_button_zero()
    {
        using var host = new HeadlessHost(new WorldOptions { Platform = RuntimePlatform.Phone });
        var s = host.World.CreateObject("s").AddComponent<Sampler>();
        host.Step();
        // The touch has id 3, so the primary touch is not recognised by an id of zero.
        host.Input.SetTouches(new Touch(3, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began));
        host.Step();
        Assert.Equal(new Vector2(100, 50), host.World.Input.MousePosition);
        host.Input.SetTouches(new Touch(3, new Vector2(100, 50), Vector2.Zero, TouchPhase.Ended));
        host.Step();
        Assert.Equal([(false, false, false, 0f), (true, true, false, 0f), (false, false, true, 0f)], s.Frames);
    }

    [Fact]
    public void A_click_that_starts_and_ends_between_two_frames_is_held_for_one_frame_and_let_go_in_the_next()
    {
        using var host = new HeadlessHost();
        var s = host.World.CreateObject("s").AddComponent<Sampler>();
        host.Step();
        // Both the press and the release are queued before a single step, yet they are handed out
        // over two frames. Otherwise down and up would fall together and the button would never
        // read as held.
        host.Input.ClickMouse(0);
        host.Input.TapKey(Key.Escape);
        host.Step();
        Assert.True(host.World.Input.GetKeyDown(Key.Escape));
        host.Step();
        Assert.True(host.World.Input.GetKeyUp(Key.Escape));
        host.Step();
        Assert.Equal([(false, false, false, 0f), (true, true, false, 0f), (false, false, true, 0f), (false, false, false, 0f)], s.Frames);
    }

    [Fact]
    public void Typed_text_is_the_frame_s_own_and_a_reset_hides_it()
    {
        using var host = new HeadlessHost();
        host.Input.Type("Zoë ");
        // A second call before the step is appended to the first, so fast typing between two
        // frames is not lost.
        host.Input.Type("2");
        host.Step();
        Assert.Equal("Zoë 2", host.World.Input.TypedText);
        host.Step();
        Assert.Equal("", host.World.Input.TypedText);
        host.Input.Type("x");
        host.Step();
        // Called after the step, so it hides text that the current frame had already taken in.
        host.World.Input.ResetInputAxes();
        Assert.Equal("", host.World.Input.TypedText);
    }

    [Fact]
    public void A_claimed_press_reads_as_up_to_everyone_until_the_frame_after_its_release()
    {
        using var host = new HeadlessHost();
        var s = host.World.CreateObject("s").AddComponent<Sampler>();
        host.Step();
        host.World.Input.ClaimMouseButton(0); // no press under way: nothing to take
        host.Input.PressMouse(0);
        host.Step();
        // The Sampler has already run in this frame, so its entry still shows the press; only
        // reads from here on see the button as up.
        host.World.Input.ClaimMouseButton(0);
        Assert.False(host.World.Input.GetMouseButton(0));
        host.Step();
        host.Input.ReleaseMouse(0);
        host.Step();
        host.Input.PressMouse(0);
        host.Step();
        // The third and fourth entries are the claimed hold and its release: neither a held state
        // nor an up edge gets through. The fifth is the new press, which reads normally again. The
        // early claim with no press under way did not affect the second entry.
        Assert.Equal([(false, false, false, 0f), (true, true, false, 0f), (false, false, false, 0f), (false, false, false, 0f), (true, true, false, 0f)], s.Frames);
    }

    [Fact]
    public void An_axis_that_is_not_set_up_is_an_error()
    {
        using var host = new HeadlessHost();
        // A misspelt or missing axis name has to throw; an answer of 0 would look like a control
        // at rest.
        Assert.Throws<ArgumentException>(() => host.World.Input.GetAxis("Jump"));
    }
}
