/*
 * Tests small scene components in a headless world with one scene: screenshots, platform filters,
 * quitting and the time scale. Each test calls Start first, which builds the host, loads the scene
 * and runs one frame; Dispose relies on that host too. Keys are then tapped or held, and the
 * outcome is read from the temporary folder, the log and the world.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.util;

public sealed class SmallUtilityTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("minigolf-data-");
    private HeadlessHost _host = null!;
    private readonly MemoryLog _log = new();

    public void Dispose()
    {
        // The host ends first, so the world that has this folder as its data path is gone before
        // the folder is deleted.
        _host.Dispose();
        _data.Delete(recursive: true);
    }

    /// <summary>
    /// Leaving dataPath out selects the fixture's temporary folder, while null is passed on as it
    /// is and gives a world with no data folder.
    /// </summary>
    private void Start(string sceneName, Action<World> build, RuntimePlatform platform = RuntimePlatform.Desktop, string? dataPath = "")
    {
        var scenes = new SceneList().Add(sceneName, build);
        _host = new HeadlessHost(new WorldOptions
        {
            SceneList = scenes,
            Log = _log,
            Platform = platform,
            DataPath = dataPath == "" ? _data.FullName : dataPath,
        });
        // Answers a capture by writing four bytes to the path and reporting success, so files can
        // be checked by name without drawing. File.WriteAllBytes creates no folders, so
        // Screenshots must exist before this is called.
        _host.Backend.ScreenCapture = path =>
        {
            File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G']);
            return true;
        };
        _host.LoadScene(0);
        _host.Step();
    }

    /// <summary>
    /// The release gets a frame of its own, so that the next Tap counts as a new press and not as
    /// one long hold.
    /// </summary>
    private void Tap(Key key)
    {
        _host.Input.HoldKey(key);
        _host.Step();
        _host.Input.ReleaseKey(key);
        _host.Step();
    }

    private string Shots => Path.Combine(_data.FullName, "Screenshots");

    [Fact]
    public void Each_space_press_writes_the_next_numbered_screenshot_into_the_data_folders_Screenshots()
    {
        Start("Hole", w => w.CreateObject("Camera").AddComponent<TakeScreenshot>());

        // The taps give Hole0 to Hole2 and the long hold only Hole3, hence four files and a
        // counter of 4.
        for (int i = 0; i < 3; i++) Tap(Key.Space);
        _host.Input.HoldKey(Key.Space);
        _host.Step(5); // held: still one press
        _host.Input.ReleaseKey(Key.Space);

        string[] expected = [.. Enumerable.Range(0, 4).Select(n => Path.Combine(Shots, $"Hole{n}.png"))];
        Assert.Equal(expected, Directory.GetFiles(Shots).Order());
        // The file listing is sorted, so only the log lines show that the captures came in rising
        // order.
        Assert.Equal(expected.Select(p => "captureScreenshot:" + p), _log.Lines.Where(l => l.StartsWith("captureScreenshot:")));
        Assert.Equal(4, _host.World.FindObjectOfType<TakeScreenshot>()!.screenNom);
    }

    /// <summary>
    /// Dots, slashes and the space each become one underscore, so "../../" turns into six. In
    /// "Hole_10" the 1 belongs to the scene name and the 0 is the screenshot number.
    /// </summary>
    [Theory]
    [InlineData("../../etc/Hole 1", "______etc_Hole_10.png")]
    [InlineData("C:\\Holes\\a*b?", "C__Holes_a_b_0.png")]
    [InlineData("", "Scene0.png")]
    public void A_scene_name_unfit_for_a_file_name_is_made_safe_and_stays_in_the_folder(string sceneName, string file)
    {
        Start(sceneName, w => w.CreateObject("Camera").AddComponent<TakeScreenshot>());

        Tap(Key.Space);

        Assert.Equal([Path.Combine(Shots, file)], Directory.GetFiles(Shots));
    }

    [Fact]
    public void Without_a_data_folder_no_screenshot_is_taken()
    {
        Start("Hole", w => w.CreateObject("Camera").AddComponent<TakeScreenshot>(), dataPath: null);

        Tap(Key.Space);

        Assert.False(Directory.Exists(Shots));
        // A screenshot that is not taken uses up no number.
        Assert.Equal(0, _host.World.FindObjectOfType<TakeScreenshot>()!.screenNom);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Line.Contains("no data folder"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop, true, false)]
    [InlineData(RuntimePlatform.Phone, false, true)]
    public void The_platform_filters_remove_their_objects_on_or_off_phones(RuntimePlatform platform, bool keepsDesktopOnly, bool keepsPhoneOnly)
    {
        Start("golf_menu", w =>
        {
            w.CreateObject("Desktop only").AddComponent<DestroyIfMobile>();
            w.CreateObject("Phone only").AddComponent<DestroyNonMobile>();
        }, platform);

        // Only the single frame inside Start has run, so the removal must be complete by then.
        Assert.Equal(keepsDesktopOnly, _host.World.Find("Desktop only") is not null);
        Assert.Equal(keepsPhoneOnly, _host.World.Find("Phone only") is not null);
    }

    [Fact]
    public void Escape_quits_when_let_go_and_a_scene_can_set_its_time_scale()
    {
        Start("golf_menu", w =>
        {
            w.CreateObject("Quit").AddComponent<game_close>();
            w.CreateObject("Slow").AddComponent(new TimeScale { timeScale = 0.5f });
        });
        Assert.Equal(0.5f, Time.TimeScale);

        _host.Input.HoldKey(Key.Escape);
        // Holding the key for three frames must not ask to quit; the frame after the release does.
        _host.Step(3);
        Assert.False(_host.World.QuitRequested);
        _host.Input.ReleaseKey(Key.Escape);
        _host.Step();
        Assert.True(_host.World.QuitRequested);
    }
}
