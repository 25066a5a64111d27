using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Names a scene's music track. The first one makes the game's one looping music player, which
/// outlives every scene load; each scene's <see cref="Music"/> then switches the player to its track,
/// or lets it play on when the track is the one already playing. The player follows the stored
/// volume through its <see cref="AudioVolume"/>.
/// </summary>
public class Music : Component
{
    /// <summary>The persistent music object, made once.</summary>
    public static SceneObject? K_MUSIC;

    /// <summary>The looping audio source on <see cref="K_MUSIC"/>.</summary>
    public static AudioSource? K_AUDIO;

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
        // A player of a world that has gone (its objects destroyed) counts as none.
        if (K_MUSIC is { IsDestroyed: false } || K_AUDIO is { IsDestroyed: false }) return;
        K_MUSIC = World.CreateObject("Music");
        K_AUDIO = K_MUSIC.AddComponent<AudioSource>();
        K_AUDIO.Loop = true;
        K_MUSIC.AddComponent<AudioVolume>();
        World.KeepAcrossLoads(K_MUSIC);
    }
}
