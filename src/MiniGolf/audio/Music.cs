using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Names a scene's music track. The first one makes the world's one looping music player, which
/// outlives every scene load; each scene's <see cref="Music"/> then switches the player to its track,
/// or lets it play on when the track is the one already playing. The player follows the stored
/// volume through its <see cref="AudioVolume"/>.
/// </summary>
public class Music : Component
{
    /// <summary>The music player of one world.</summary>
    private sealed class Player
    {
        public SceneObject? K_MUSIC;
        public AudioSource? K_AUDIO;
    }

    private static Player P => World.Current.Local<Player>();

    /// <summary>The world's persistent music object, made once.</summary>
    public static SceneObject? K_MUSIC { get => P.K_MUSIC; set => P.K_MUSIC = value; }

    /// <summary>The looping audio source on <see cref="K_MUSIC"/>.</summary>
    public static AudioSource? K_AUDIO { get => P.K_AUDIO; set => P.K_AUDIO = value; }

    /// <summary>This scene's track; none silences the player.</summary>
    public AudioClip? musicClip;

    protected override void OnCreate()
    {
        createMusic();
        if (K_AUDIO is null || K_AUDIO.Clip == musicClip) return;
        K_AUDIO.Clip = musicClip;
        // Playing no clip would leave the old track sounding.
        if (musicClip is null) K_AUDIO.Stop();
        else K_AUDIO.Play();
    }

    public void createMusic()
    {
        // A player whose object has gone counts as none.
        if (K_MUSIC is { IsDestroyed: false } || K_AUDIO is { IsDestroyed: false }) return;
        K_MUSIC = World.CreateObject("Music");
        K_AUDIO = K_MUSIC.AddComponent<AudioSource>();
        K_AUDIO.Loop = true;
        K_MUSIC.AddComponent<AudioVolume>();
        World.KeepAcrossLoads(K_MUSIC);
    }
}
