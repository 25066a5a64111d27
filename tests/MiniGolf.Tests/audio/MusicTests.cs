/*
 * Tests that background music is one persistent player shared by the scenes, and that the stored
 * sound switch governs its volume. The constructor builds a host over five small scenes, and each
 * test loads them by index and reads the static Music.K_AUDIO after stepping frames. The settings
 * store is a field shared with the host, so a test can fill it before the first scene loads. xUnit
 * makes a new instance for each test, so the host and store start fresh each time.
 */
using MiniGolf.Engine;

namespace MiniGolf.Tests.audio;

public sealed class MusicTests : IDisposable
{
    private const string SoundToggle = "Sound";
    private readonly MemorySettingsStore _settings = new();
    private readonly HeadlessHost _host;

    public MusicTests()
    {
        var menu = MusicLibrary.mainMenu();
        var course = MusicLibrary.course();
        // Tests load by index, so this order matters: 0 is the menu track, 1 and 2 share the
        // course track, 3 has no Music at all, and 4 has a Music whose clip is null.
        var scenes = new SceneList()
            .Add("golf_menu", w => WithMusic(w, menu))
            .Add("hole1", w => WithMusic(w, course))
            .Add("hole2", w => WithMusic(w, course))
            .Add("quiet", _ => { })
            .Add("silent", w => WithMusic(w, null));
        _host = new HeadlessHost(new WorldOptions { SceneList = scenes, Settings = _settings, Log = new MemoryLog() });
    }

    public void Dispose() => _host.Dispose();

    private static void WithMusic(World w, AudioClip? clip)
    {
        w.CreateObject("Music track").AddComponent(new Music { musicClip = clip });
        w.CreateObject("Sound button").AddComponent(new AudioToggleButtonCBF { buttonID = SoundToggle });
    }

    private void Load(int scene)
    {
        _host.World.Scenes.Load(scene);
        _host.Step();
    }

    [Fact]
    public void One_player_outlives_the_scenes_keeps_a_track_that_goes_on_and_switches_to_a_new_one()
    {
        _host.LoadScene(0);
        var player = Music.K_AUDIO!;
        Assert.True(Music.K_MUSIC!.IsPersistent);
        Assert.True(player.Loop);
        Assert.Same(MusicLibrary.mainMenu(), player.Clip);
        Assert.True(player.IsPlaying);

        Load(1);
        Assert.Same(MusicLibrary.course(), player.Clip);
        // Sixty frames of 1/60 s make one second; comparing to one decimal absorbs the extra frame
        // stepped by Load.
        _host.Step(60);
        Assert.Equal(1f, player.Time, 1);

        Load(2); // the same track: it plays on
        Assert.Same(player, Music.K_AUDIO);
        Assert.True(player.Time > 0.9f);
        Load(3); // no track named: it plays on
        Assert.True(player.Time > 0.9f);
        // AudioVolume sits on the persistent player here, so a second one would mean that a later
        // scene had made its own player.
        Assert.Single(_host.World.FindObjectsOfType<AudioVolume>());

        Load(0); // another track: from its start
        Assert.Same(MusicLibrary.mainMenu(), player.Clip);
        // Load steps one frame, about 0.017 s, so a restarted track is well below 0.05 while a
        // continued one would be past 0.9.
        Assert.True(player.Time < 0.05f);

        Load(4); // a scene without a clip silences it
        Assert.Null(player.Clip);
        Assert.False(player.IsPlaying);
        Load(1);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void The_sound_switch_silences_the_music_within_a_frame_and_restores_it()
    {
        _host.LoadScene(0);
        AudioSource sfx = null!, fixedOne = null!;
        // Three variants join the running scene: a source scaled by 0.5, one whose AudioVolume has
        // useUpdate off and so ignores the later toggle, and an AudioVolume with no AudioSource
        // beside it, which must get through its frames without throwing.
        _host.Build(w =>
        {
            var a = w.CreateObject("Effects");
            sfx = a.AddComponent<AudioSource>();
            a.AddComponent(new AudioVolume { volScalar = 0.5f });
            var b = w.CreateObject("Fixed");
            fixedOne = b.AddComponent<AudioSource>();
            b.AddComponent(new AudioVolume { useUpdate = false });
            w.CreateObject("No source").AddComponent<AudioVolume>();
        });
        _host.Step();
        var music = Music.K_AUDIO!;
        Assert.Equal((1f, 0.5f, 1f), (music.Volume, sfx.Volume, fixedOne.Volume));

        BaseGameManager.buttonTogglePress(SoundToggle, false);
        _host.Step();
        Assert.Equal((0f, 0f, 1f), (music.Volume, sfx.Volume, fixedOne.Volume));
        // Only the volume drops; the track keeps running underneath, so switching sound on again
        // needs no restart.
        Assert.True(music.IsPlaying);

        Load(1); // stays silent in the next scene
        Assert.Equal(0f, music.Volume);

        BaseGameManager.buttonTogglePress(SoundToggle, true);
        _host.Step();
        Assert.Equal(1f, music.Volume);
    }

    [Fact]
    public void With_sound_stored_off_the_music_starts_silent()
    {
        // Stored before the scene loads, so the player's very first volume has to come from the
        // store and not from a button press.
        _settings.SetFloat(AudioToggleButtonCBF.AUDIO_VOLUME, 0f);

        _host.LoadScene(0);

        Assert.Equal(0f, Music.K_AUDIO!.Volume);
        Assert.True(Music.K_AUDIO.IsPlaying);
    }

    [Fact]
    public void A_scene_file_names_its_track_by_the_registered_name()
    {
        // The scene file gives its component and clip as text. This call lets "Music" be found as
        // a type, and GameSounds.register supplies the clip name, so both must run before the
        // load.
        ComponentTypes.RegisterAssembly(typeof(Music).Assembly);
        var folder = Directory.CreateTempSubdirectory("minigolf-music-");
        try
        {
            var path = Path.Combine(folder.FullName, "hole.json");
            File.WriteAllText(path, """
                { "objects": [ { "name": "Track", "components": [ { "type": "Music", "fields": { "musicClip": "Music/Course" } } ] } ] }
                """);
            GameSounds.register(_host.World);

            _host.World.MakeCurrent();
            new SceneFileLoader(folder.FullName).LoadSceneFile(_host.World, path);

            Assert.Same(MusicLibrary.course(), Music.K_AUDIO!.Clip);
        }
        finally { folder.Delete(recursive: true); }
    }
}
