/*
 * Checks on-screen buttons from the touch or click to the command they send out, along with
 * toggles that store a setting and a listener that swaps menus. Start makes the host, records what
 * BaseGameManager announces in two lists, builds one button and runs its first frame. A press
 * first fades the button up and then announces its id, so tests touch, step enough frames and only
 * then read the lists. TouchButton announces through onButtonPress, while ToggleButton uses
 * onButtonTogglePress.
 */
using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf.Tests.controls;

public class TouchButtonTests : IDisposable
{
    // A button centred on a 960 x 640 screen, a quarter of it wide and high: its zone runs from x 360
    // to 600 and, measured from the bottom, from y 240 to 400.
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Size = new(0.25f, 0.25f);

    /// <summary>
    /// Ids in the order heard, so a test can check both that a press came and that it came only
    /// once.
    /// </summary>
    private readonly List<string> _presses = [];
    private readonly List<(string Id, bool Status)> _toggles = [];
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    private void RecordPress(string id) => _presses.Add(id);
    private void RecordToggle(string id, bool status) => _toggles.Add((id, status));

    private HeadlessHost Host => _host!;

    private static void AddCamera(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
    }

    /// <summary>A host with a camera and one button; the button has had its first frame.</summary>
    private T Start<T>(RuntimePlatform platform = RuntimePlatform.Phone, Action<T>? setUp = null, SceneList? scenes = null)
        where T : TouchButton, new()
    {
        _host = new HeadlessHost(new WorldOptions { Platform = platform, SceneList = scenes });
        // Hooked up before the scene is built, because a toggle already announces its value while
        // starting and the tests count that announcement.
        BaseGameManager.onButtonPress += RecordPress;
        BaseGameManager.onButtonTogglePress += RecordToggle;
        T button = null!;
        void Build(World world)
        {
            AddCamera(world);
            button = ButtonPictures.makeButton<T>(world, "Button", "go", "Go", Centre, Size);
            // Runs before the button's first frame, so that fields, stored settings and listeners
            // are in place when it starts.
            setUp?.Invoke(button);
        }
        if (scenes is null) Host.Build(Build);
        else
        {
            // Building inside a scene of this name makes it the current scene, which is what
            // brings in the extra delay of the main menu.
            scenes.Add("golf_menu", Build);
            Host.LoadScene(0);
        }
        Host.Step();
        return button;
    }

    private void TouchBegins(params Vector2[] points)
    {
        // Ids follow the order of the points. The touches are cleared after one frame, so a Began
        // is seen exactly once.
        Host.Input.SetTouches([.. points.Select((p, i) => new Touch(i, p, Vector2.Zero, TouchPhase.Began))]);
        Host.Step();
        Host.Input.SetTouches();
    }

    /// <summary>Steps until a press is heard; the number of frames it took, or -1.</summary>
    private int FramesUntilPress(int limit)
    {
        int before = _presses.Count;
        for (int frame = 1; frame <= limit; frame++)
        {
            // Steps before looking, so a press heard in the very next frame counts as 1.
            Host.Step();
            if (_presses.Count > before) return frame;
        }
        return -1;
    }

    /// <summary>
    /// The half-open ranges fit a zone measured from the left and from the top: y 400 from the
    /// bottom is 240 from the top and counts as inside, y 240 is 400 from the top and falls
    /// outside.
    /// </summary>
    [Theory]
    [InlineData(360f, 320f, true)]    // left edge
    [InlineData(600f, 320f, false)]   // right edge
    [InlineData(480f, 400f, true)]    // top edge
    [InlineData(480f, 240f, false)]   // bottom edge
    [InlineData(599.5f, 240.5f, true)]
    [InlineData(359.5f, 320f, false)]
    public void A_touch_presses_the_button_only_inside_its_half_open_zone(float x, float y, bool pressed)
    {
        Start<TouchButton>();
        TouchBegins(new Vector2(x, y));
        // Comfortably more than the nine frames a press takes, so an empty list means that no
        // press is on its way.
        Host.Step(20);
        Assert.Equal(pressed ? ["go"] : [], _presses);
    }

    /// <summary>
    /// A time scale of 0, as in a paused game, must not hold the fade back.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_command_goes_out_in_the_first_frame_after_the_fade_up_on_real_time(float timeScale)
    {
        Start<TouchButton>();
        Host.World.Clock.TimeScale = timeScale;
        TouchBegins(new Vector2(480, 320));
        // Read after the frame with the touch. Seven frames give 0.117 s, too short, and eight
        // give 0.133 s.
        double touchedAt = Host.World.Clock.RealtimeSinceStartup;

        // At 60 frames a second the 0.125 s fade-up has run out after 8 frames; the press goes out in the 9th.
        Assert.Equal(9, FramesUntilPress(30));
        Assert.True(Host.World.Clock.RealtimeSinceStartup - touchedAt >= 0.125);
    }

    [Fact]
    public void In_the_main_menu_the_command_goes_out_one_second_of_game_time_after_the_fade_up_but_a_toggle_is_not_delayed()
    {
        ToggleButton toggle = null!;
        Start<TouchButton>(scenes: new SceneList(), setUp: b =>
        {
            toggle = ButtonPictures.makeButton<ToggleButton>(b.World, "Sound", "sound", "", new Vector2(0.5f, 0.9f), new Vector2(0.2f, 0.1f));
        });
        Assert.Equal("golf_menu", Scenes.CurrentName);
        // Drops the announcement the toggle made while starting, so that just the one caused by
        // the touch is left.
        _toggles.Clear();

        // The second point hits the toggle, whose centre is at 0.9 x 640 = 576. Both controls are
        // touched in the same frame so that their delays can be compared.
        TouchBegins(new Vector2(480, 320), new Vector2(480, 576));
        Host.Step(9);
        Assert.Equal([("sound", false)], _toggles);
        Assert.Empty(_presses);

        // 60 frames are one second, counted from the ninth frame, in which the toggle has already
        // reported.
        Assert.Equal(60, FramesUntilPress(90));
        Assert.Equal(["go"], _presses);
    }

    [Fact]
    public void Only_touches_that_begin_on_the_button_press_it_and_two_at_once_press_it_once()
    {
        Start<TouchButton>();

        // A finger that lands beside the button and slides onto it does nothing.
        Host.Input.SetTouches(new Touch(0, new Vector2(100, 320), Vector2.Zero, TouchPhase.Began));
        Host.Step();
        // The finger is now on the button, but its phase is Moved and not Began.
        Host.Input.SetTouches(new Touch(0, new Vector2(480, 320), new Vector2(380, 0), TouchPhase.Moved));
        Host.Step(20);
        Assert.Empty(_presses);

        // Both points lie in the zone. The 40 frames leave room for a second press to show up if
        // the two touches were counted apart.
        TouchBegins(new Vector2(400, 300), new Vector2(500, 350));
        Host.Step(40);
        Assert.Equal(["go"], _presses);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, false, true)]
    [InlineData(RuntimePlatform.Phone, true, false)]
    public void Phones_read_only_touches_and_other_platforms_only_the_click(RuntimePlatform platform, bool touchPresses, bool clickPresses)
    {
        Start<TouchButton>(platform);
        TouchBegins(new Vector2(480, 320));
        Host.Step(20);
        Assert.Equal(touchPresses ? 1 : 0, _presses.Count);
        // Without clearing, a press made by the touch would be counted with the click.
        _presses.Clear();

        // Holding the button down counts only in the frame it went down.
        Host.Input.MousePosition = new Vector2(480, 320);
        Host.Input.PressMouse();
        // Held for 60 frames, long enough for several presses if holding were to repeat them.
        Host.Step(60);
        Host.Input.ReleaseMouse();
        Host.Step();
        Assert.Equal(clickPresses ? 1 : 0, _presses.Count);
    }

    [Fact]
    public void A_disabled_button_shows_its_disabled_colour_and_ignores_touches_until_enabled()
    {
        var button = Start<TouchButton>();
        var picture = button.GetComponent<GuiTexture>()!;
        Assert.Equal(button.startColor, picture.Color);

        button.disable();
        TouchBegins(new Vector2(480, 320));
        Host.Step(20);
        Assert.Empty(_presses);
        // The touch must not have started a fade either, which would have changed this colour.
        Assert.Equal(button.disabledColor, picture.Color);

        button.enable();
        // Enabling restores the colour at once, without waiting for a frame.
        Assert.Equal(button.startColor, picture.Color);
        TouchBegins(new Vector2(480, 320));
        Host.Step(20);
        Assert.Equal(["go"], _presses);
    }

    [Fact]
    public void A_button_switched_off_during_the_fade_up_presses_in_its_first_update_after_coming_back()
    {
        var button = Start<TouchButton>();
        TouchBegins(new Vector2(480, 320));
        // Two frames are well short of the nine needed, so the button goes off with its press
        // still pending.
        Host.Step(2);
        button.SceneObject.SetActive(false);
        Host.Step(30);
        Assert.Empty(_presses);

        // The pending press is kept while the button is off. The fade time has long passed by now,
        // so one frame is enough to send it.
        button.SceneObject.SetActive(true);
        Host.Step();
        Assert.Equal(["go"], _presses);
    }

    [Fact]
    public void A_pressed_button_looks_pushed_in_until_its_fade_back_ends()
    {
        var button = Start<TouchButton>();
        var picture = button.GetComponent<GuiTexture>()!;
        var label = button.GetComponentInChildren<GuiText>()!;
        // The resting look is taken before the touch, for comparison during the press and after
        // it.
        var restTexture = picture.Texture;
        var restOffset = label.PixelOffset;

        TouchBegins(new Vector2(480, 320));
        Assert.NotSame(restTexture, picture.Texture);
        Assert.True(label.PixelOffset.Y < restOffset.Y);
        // Compares the middle pixels as well, since a different texture object could still hold
        // the same picture.
        Assert.NotEqual(picture.Texture!.GetPixel(picture.Texture.Width / 2, picture.Texture.Height / 2),
            restTexture!.GetPixel(restTexture.Width / 2, restTexture.Height / 2));

        Host.Step(30);
        // The very same texture object must come back, not just one that looks alike.
        Assert.Same(restTexture, picture.Texture);
        Assert.Equal(restOffset, label.PixelOffset);
        Assert.Equal(button.startColor, picture.Color);
    }

    /// <summary>
    /// With nothing stored the music counts as on. The row with 2 tells two rules apart: the label
    /// says "On" for a value other than 0, but the status is true only for 1. A press there goes by
    /// the label and writes 0.
    /// </summary>
    [Theory]
    [InlineData(null, "Music: On", true, 0, "Music: Off", false)]
    [InlineData(0, "Music: Off", false, 1, "Music: On", true)]
    [InlineData(2, "Music: On", false, 0, "Music: Off", false)]
    public void The_music_toggle_shows_the_stored_value_and_a_press_flips_it(
        int? stored, string shown, bool status, int written, string shownAfter, bool statusAfter)
    {
        SceneObject listener = null!;
        var toggle = Start<ToggleButton>(setUp: t =>
        {
            t.command = "music";
            t.playerPrefData = "MusicToggle";
            if (stored is { } v) Settings.SetInt("MusicToggle", v);
            listener = t.World.CreateObject("Sound switch");
            // The listener has to exist before the toggle's first frame, or it would miss the
            // value announced there and the volume would not be set.
            listener.AddComponent<AudioToggleButtonCBF>().buttonID = "music";
        });
        var label = toggle.GetComponentInChildren<GuiText>()!;

        Assert.Equal(shown, label.Text);
        Assert.Equal([("music", status)], _toggles);
        // The default of -1 is neither volume, so a setting that was never written fails the
        // check.
        Assert.Equal(status ? 1f : 0f, Settings.GetFloat(AudioToggleButtonCBF.AUDIO_VOLUME, -1f));

        TouchBegins(new Vector2(480, 320));
        Host.Step(20);
        Assert.Equal(written, Settings.GetInt("MusicToggle", -1));
        Assert.Equal(shownAfter, label.Text);
        // Exactly two announcements are expected, one at the start and one for the press.
        Assert.Equal([("music", status), ("music", statusAfter)], _toggles);
        Assert.Equal(statusAfter ? 1f : 0f, Settings.GetFloat(AudioToggleButtonCBF.AUDIO_VOLUME, -1f));
        Assert.Empty(_presses);
    }

    [Fact]
    public void A_toggle_with_another_prefix_neither_shows_nor_writes_its_setting()
    {
        // With this prefix the label keeps the text it was built with, and the press neither
        // creates the key nor reaches either list.
        var toggle = Start<ToggleButton>(setUp: t => { t.prefix = "Aim"; t.playerPrefData = "GolfXAxis"; });
        TouchBegins(new Vector2(480, 320));
        Host.Step(20);
        Assert.Equal("Go", toggle.GetComponentInChildren<GuiText>()!.Text);
        Assert.False(Settings.HasKey("GolfXAxis"));
        Assert.Empty(_toggles);
        Assert.Empty(_presses);
    }

    [Fact]
    public void The_menu_swap_listener_enters_the_menu_state_of_its_object_on_its_own_id_only()
    {
        var entered = new List<string>();
        void Record(string id) => entered.Add(id);
        Start<TouchButton>(setUp: b =>
        {
            // The recorder is added while the scene is being built, so it is listening before any
            // command is sent.
            MenuStateManager.onEnterState += Record;
            var screen = b.World.CreateObject("OptionsScreen");
            screen.AddComponent<BaseMenuState>();
            var swap = b.World.CreateObject("Swap").AddComponent<ButtonMenuSwapCBF>();
            swap.buttonID = "options";
            swap.objectToShow = screen;
            // An object that carries no screen is no menu state.
            var plain = b.World.CreateObject("Swap to nothing").AddComponent<ButtonMenuSwapCBF>();
            plain.buttonID = "nothing";
            plain.objectToShow = b.World.CreateObject("NoScreen");
        });
        // Commands are sent directly, without a touch or a frame. "go" matches no swap listener
        // and "nothing" leads to an object without a menu state, so just "options" enters one,
        // under the name of its object.
        BaseGameManager.buttonPress("go");
        BaseGameManager.buttonPress("options");
        BaseGameManager.buttonPress("nothing");
        Assert.Equal(["OptionsScreen"], entered);
        // "nothing" was sent last, so this also shows that it left the current state as it was.
        Assert.Equal("OptionsScreen", MenuStateManager.CURRENT_STATE);
    }
}
