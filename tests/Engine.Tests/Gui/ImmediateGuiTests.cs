/*
 * Drives immediate-mode buttons with scripted mouse and touch input and checks what they answer in
 * the layout, input and repaint passes of a frame. Make builds a host with a Controls component,
 * which logs each answer with its frame number and pass; the tests step the host and pick frames
 * out of that log. An input pass appears only in frames with input events, so a frame logs two or
 * three entries. The last test uses SkinSetter to check that GUI settings do not leak between
 * passes.
 */
using System.Numerics;

namespace MiniGolf.Engine.Tests.GuiLogic;


public sealed class ImmediateGuiTests
{
    private static readonly Rect ButtonRect = new(100, 100, 50, 40);
    /// <summary>
    /// Given to the host as its screen height and used by Mouse to flip Y, so the two cannot drift
    /// apart.
    /// </summary>
    private const int Height = 640;

    /// <summary>Draws one button and one repeat button and writes down what they answered in each pass.</summary>
    private sealed class Controls : Component
    {
        public readonly List<(int Frame, GuiEventType Pass, bool Clicked)> Clicks = [];
        public readonly List<(int Frame, GuiEventType Pass, bool Held)> Holds = [];

        /// <summary>
        /// Runs once per pass, not once per frame, which is why the pass is stored beside the
        /// answer.
        /// </summary>
        protected override void OnGui()
        {
            Clicks.Add((Time.FrameCount, Gui.CurrentEventType, Gui.Button(ButtonRect, "Go")));
            // Moved down to y 300..340, clear of the first button at 100..140, so one pointer
            // position can only work one of them.
            Holds.Add((Time.FrameCount, Gui.CurrentEventType, Gui.RepeatButton(ButtonRect with { Y = 300 }, "Fire")));
        }

        public IEnumerable<GuiEventType> ClickPasses(int frame) => Clicks.Where(c => c.Frame == frame && c.Clicked).Select(c => c.Pass);
        /// <summary>
        /// Keeps the order of the passes, so tests can compare the whole array position by
        /// position.
        /// </summary>
        public bool[] HeldInFrame(int frame) => [.. Holds.Where(h => h.Frame == frame).Select(h => h.Held)];
    }

    private static (HeadlessHost Host, Controls Controls) Make(RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        var host = new HeadlessHost(new WorldOptions { Platform = platform }, 960, Height);
        Controls controls = null!;
        host.Build(w => controls = w.CreateObject("ui").AddComponent<Controls>());
        // Draws one frame without input before the test begins. The caller takes over the host and
        // has to dispose it.
        host.Step();
        return (host, controls);
    }

    /// <summary>A GUI point (origin top-left) as a mouse position (origin bottom-left).</summary>
    private static Vector2 Mouse(float x, float y) => new(x, Height - y);

    [Theory]
    [InlineData(120, 120, 120, 120, true)]   // pressed and released on it
    [InlineData(100, 100, 149, 139, true)]   // top-left corner is inside, released at the far corner
    [InlineData(120, 120, 160, 120, false)]  // released off it
    [InlineData(90, 120, 120, 120, false)]   // pressed off it, released on it
    [InlineData(150, 120, 120, 120, false)]  // the right edge is outside
    public void Button_answers_once_in_the_input_pass_of_the_release_over_it(float downX, float downY, float upX, float upY, bool clicks)
    {
        var (host, ui) = Make();
        using var _ = host;
        // The flip turns GUI y 120 into mouse y 640 - 120 = 520.
        host.Input.MousePosition = Mouse(downX, downY);
        host.Input.PressMouse();
        // Keeps the button down over several frames, so an answer given on the press or while
        // holding would land in a frame other than the release and be caught below.
        host.Step(3);
        host.Input.MousePosition = Mouse(upX, upY);
        host.Input.ReleaseMouse();
        host.Step();
        // Read after the step, when the counter still names the frame that has just run.
        int releaseFrame = host.World.Clock.FrameCount;

        Assert.Equal(clicks ? [GuiEventType.Input] : [], ui.ClickPasses(releaseFrame));
        Assert.DoesNotContain(ui.Clicks, c => c.Clicked && c.Frame != releaseFrame);
    }

    [Fact]
    public void A_click_between_two_frames_presses_a_button()
    {
        var (host, ui) = Make();
        using var _ = host;
        host.Input.MousePosition = Mouse(120, 120);
        host.Input.ClickMouse();
        // The first step sees the press and the second the release, though both came before
        // either; the click therefore belongs to the second frame.
        host.Step(2);
        int releaseFrame = host.World.Clock.FrameCount;
        Assert.Equal([GuiEventType.Input], ui.ClickPasses(releaseFrame));
    }

    [Fact]
    public void Repeat_button_is_held_in_every_pass_while_pressed_on_it_and_not_in_the_repaint_after_release()
    {
        var (host, ui) = Make();
        using var _ = host;
        // Inside the repeat button, which covers x 100..150 and y 300..340. At half the screen
        // height the flip leaves y unchanged.
        host.Input.MousePosition = Mouse(120, 320);
        host.Input.PressMouse();
        host.Step();
        int down = host.World.Clock.FrameCount;
        host.Step(4);
        host.Input.ReleaseMouse();
        host.Step();
        int up = host.World.Clock.FrameCount;

        Assert.Equal([true, true, true], ui.HeldInFrame(down));      // layout, input, repaint
        Assert.All(Enumerable.Range(down + 1, 4), f => Assert.Equal([true, true], ui.HeldInFrame(f))); // no input events: layout, repaint
        // The release is an input event, so there are three passes again. Even the layout pass,
        // which comes before the input pass, already answers false.
        Assert.Equal([false, false, false], ui.HeldInFrame(up));
        Assert.Equal(GuiEventType.Repaint, ui.Holds.Last().Pass);
    }

    [Fact]
    public void Repeat_button_lets_go_when_the_pointer_slides_off_and_ignores_presses_that_began_elsewhere()
    {
        var (host, ui) = Make();
        using var _ = host;
        host.Input.MousePosition = Mouse(120, 320);
        host.Input.PressMouse();
        host.Step();
        // Moving the pointer brings no input pass, so only layout and repaint answer in this
        // frame.
        host.Input.MousePosition = Mouse(400, 320);
        host.Step();
        Assert.Equal([false, false], ui.HeldInFrame(host.World.Clock.FrameCount));

        // Ends the first press, so that the next one truly begins off the button, at x = 400.
        host.Input.ReleaseMouse();
        host.Step();
        host.Input.MousePosition = Mouse(400, 320);
        host.Input.PressMouse();
        host.Step();
        host.Input.MousePosition = Mouse(120, 320); // dragged onto it while held
        host.Step();
        Assert.Equal([false, false], ui.HeldInFrame(host.World.Clock.FrameCount));
    }

    [Fact]
    public void On_a_phone_a_finger_on_the_repeat_button_holds_it_until_lifted()
    {
        var (host, ui) = Make(RuntimePlatform.Phone);
        using var _ = host;
        var at = Mouse(120, 320);
        host.Input.SetTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Began));
        host.Step();
        // A second frame without a new Began shows that the hold lasts beyond the touch's first
        // frame.
        host.Input.SetTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Stationary));
        host.Step();
        Assert.All(ui.HeldInFrame(host.World.Clock.FrameCount), Assert.True);
        host.Input.SetTouches(new Touch(0, at, Vector2.Zero, TouchPhase.Ended));
        host.Step();
        Assert.All(ui.HeldInFrame(host.World.Clock.FrameCount), Assert.False);
    }

    [Fact]
    public void Skin_and_colour_set_in_a_pass_are_back_to_the_defaults_in_the_next()
    {
        using var host = new HeadlessHost();
        var seen = new List<(GuiSkin, Color)>();
        host.Build(w => w.CreateObject("menu").AddComponent(new SkinSetter(seen)));
        host.Step(3);
        Assert.Equal(6, seen.Count); // layout and repaint, three frames
        Assert.All(seen, s => Assert.Equal((GuiSkin.Default, Color.White), s));
    }

    private sealed class SkinSetter(List<(GuiSkin, Color)> seen) : Component
    {
        private readonly GuiSkin _mine = new("mine");

        protected override void OnGui()
        {
            // Has to read before it writes: a setting left over from the previous pass would show
            // up here as the other skin or red.
            seen.Add((Gui.Skin, Gui.Color));
            Gui.Skin = _mine;
            Gui.Color = Color.Red;
        }
    }
}
