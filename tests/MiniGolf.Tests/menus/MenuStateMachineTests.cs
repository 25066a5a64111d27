/*
 * Checks how screens trade places when MenuStateManager is told which one to enter. A hidden
 * screen stands at x = -1 and a shown one at 0, and a slide between them takes 0.5 s, so the tests
 * count frames of 0.1 s and compare positions. The constructor builds A hidden and B shown and
 * runs one frame before a test begins. Two tests add a timed screen, which leaves by itself after
 * its show time, and the last stops game time to tell that wait from the slides.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.menus;

/// <summary>Sliding screens on their own: two plain screens, A and B, and frames of 0.1 s.</summary>
public sealed class MenuStateMachineTests : IDisposable
{
    /// <summary>
    /// Each frame moves a sliding screen by 0.1 / 0.5 = 0.2. The positions and frame counts in the
    /// tests rest on this value.
    /// </summary>
    private const float Frame = 0.1f;
    private readonly HeadlessHost _host = new() { FrameDelta = Frame };
    private readonly BaseMenuState _a;
    private readonly BaseMenuState _b;

    public MenuStateMachineTests()
    {
        _a = Screen("A");
        _b = Screen("B", shown: true);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Entering_a_screen_slides_it_in_while_the_shown_one_slides_out_and_both_draw_until_the_slide_ends()
    {
        Assert.Equal(new Vector3(-1, 0, 0), _a.Transform.LocalPosition);
        Assert.True(_b.isOn);

        MenuStateManager.enterState("A");
        Assert.Equal("A", MenuStateManager.CURRENT_STATE);
        _host.Step(2); // 0.2 s of the 0.5 s slide
        Assert.True(_a.isOn && _b.isOn);
        // Two frames cover 0.4 of the way: A goes from -1 to -0.6 and B from 0 to -0.4.
        Assert.Equal(-0.6f, _a.Transform.LocalPosition.X, 3);
        Assert.Equal(-0.4f, _b.Transform.LocalPosition.X, 3);

        // Six frames in all, one more than the five a slide needs, so rounding in the summed time
        // can't leave it unfinished.
        _host.Step(4);
        Assert.True(_a.isOn && !_a.isSliding);
        Assert.Equal(Vector3.Zero, _a.Transform.LocalPosition);
        Assert.False(_b.isOn);
        Assert.Equal(new Vector3(-1, 0, 0), _b.Transform.LocalPosition);

        // The shown screen's own ID again changes nothing.
        MenuStateManager.enterState("A");
        _host.Step();
        Assert.True(_a.isOn && !_a.isSliding);
        Assert.Equal(Vector3.Zero, _a.Transform.LocalPosition);
    }

    [Fact]
    public void Entering_a_screen_while_it_slides_out_turns_it_around_and_it_ends_shown()
    {
        MenuStateManager.enterState("A");
        _host.Step(2); // B is 0.2 s into its slide-out, at x = -0.4
        MenuStateManager.enterState("B");
        _host.Step();
        // No jump: it comes back from where it was.
        Assert.Equal(-0.2f, _b.Transform.LocalPosition.X, 3);
        // B needs one more frame, but A sets the wait: its slide-out began at 0 when B was entered
        // and takes five frames.
        _host.Step(5);
        Assert.True(_b.isOn && !_b.isSliding);
        Assert.Equal(Vector3.Zero, _b.Transform.LocalPosition);
        Assert.False(_a.isOn);
        Assert.Equal(new Vector3(-1, 0, 0), _a.Transform.LocalPosition);
    }

    [Fact]
    public void Hiding_a_screen_while_it_slides_in_restarts_the_slide_out_from_its_shown_place()
    {
        MenuStateManager.enterState("A");
        _host.Step(2);
        MenuStateManager.enterState("B");
        // Unlike a screen that is entered again, one that is hidden jumps: A was at -0.6 and
        // stands at 0 before any frame has run.
        Assert.Equal(Vector3.Zero, _a.Transform.LocalPosition);
        _host.Step(6);
        Assert.False(_a.isOn);
        Assert.Equal(new Vector3(-1, 0, 0), _a.Transform.LocalPosition);
    }

    [Fact]
    public void Entering_by_name_or_object_without_a_screen_changes_nothing()
    {
        _host.World.CreateObject("Plain");
        // Gives the current state a known value, which the three calls after it must leave alone:
        // an object without a screen, a name that doesn't exist, and null.
        MenuStateManager.enterState("B");
        MenuStateManager.enterStateUsingName("Plain");
        MenuStateManager.enterStateUsingName("Nobody");
        MenuStateManager.enterStateUsingObject(null);
        Assert.Equal("B", MenuStateManager.CURRENT_STATE);

        MenuStateManager.enterStateUsingObject(_a.SceneObject);
        Assert.Equal("A", MenuStateManager.CURRENT_STATE);
        Assert.Same(_a, MenuStateManager.getState("A"));
    }

    [Fact]
    public void A_timed_screen_entered_twice_slides_out_after_each_entry_and_ignores_other_screens()
    {
        var timed = Screen("Toast");
        timed.stateType = BaseMenuState.StateType.TimedState;
        _host.Step();

        MenuStateManager.enterState("Toast");
        _host.Step(5);
        Assert.True(timed.isOn);
        MenuStateManager.enterState("Toast");        // a second run, 0.5 s after the first
        MenuStateManager.enterState("A");            // another screen's entry does not hide it
        Assert.True(timed.isOn);

        int first = StepUntil(() => timed.m_dir < 0f);
        // The count started at the second entry, so the 5 frames before it are added. Ten frames
        // make 1 s; two more are allowed for rounding and frame order.
        Assert.InRange(first + 5, 10, 12);           // about showTime (1 s) after the first entry
        _host.Step(2);
        Assert.True(timed.Transform.LocalPosition.X < 0f);

        // The second run ends its wait as far after the first as it was entered: back to the shown place, out again.
        int second = StepUntil(() => timed.Transform.LocalPosition.X == 0f);
        // The entries were 5 frames apart, so the two waits end 5 frames apart. Two of those
        // frames were stepped above, which leaves 3 for this count.
        Assert.Equal(5, second + 2);
        Assert.True(timed.isOn && timed.isSliding);
        _host.Step(6);
        Assert.False(timed.isOn);
        Assert.Equal(new Vector3(-1, 0, 0), timed.Transform.LocalPosition);
    }

    [Fact]
    public void With_game_time_stopped_a_timed_screen_stays_shown_while_slides_still_complete()
    {
        var timed = Screen("Toast");
        timed.stateType = BaseMenuState.StateType.TimedState;
        _host.Step();
        // Stops game time, on which the timed screen's wait runs. The 30 frames below are 3 s,
        // three times the show time, and still must not send it away.
        GameConfig.setPaused(true);

        MenuStateManager.enterState("Toast");
        MenuStateManager.enterState("A");
        _host.Step(30);
        Assert.True(timed.isOn && !timed.isSliding);
        Assert.Equal(Vector3.Zero, timed.Transform.LocalPosition);
        Assert.False(_b.isOn);
        Assert.Equal(Vector3.Zero, _a.Transform.LocalPosition);
    }

    /// <summary>Steps until the condition holds; the frames that took.</summary>
    private int StepUntil(Func<bool> condition)
    {
        // Steps before it tests, so the result is at least 1. The cap of 30 frames makes a
        // condition that never holds fail the test instead of hanging it.
        for (int frames = 1; frames <= 30; frames++)
        {
            _host.Step();
            if (condition()) return frames;
        }
        throw new Xunit.Sdk.XunitException("the condition never held");
    }

    private BaseMenuState Screen(string name, bool shown = false)
    {
        BaseMenuState screen = null!;
        _host.Build(w =>
        {
            screen = w.CreateObject(name).AddComponent<BaseMenuState>();
            // Set while the world is still being built, so the screen has its state before its
            // first frame.
            screen.m_on = shown;
        });
        return screen;
    }
}
