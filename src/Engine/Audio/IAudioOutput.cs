namespace MiniGolf.Engine;

/// <summary>
/// Where sound goes: the window's audio device, or nowhere (headless, or no sound card). Voices are
/// numbered from 1; 0 means "not playing". Every call is safe on a silent output.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when sound is not heard (no device); everything still works.</summary>
    bool IsAudible { get; }
    /// <summary>Overall volume 0..1.</summary>
    float MasterVolume { get; set; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
    /// <summary>Called once a frame: streams looping sounds and frees finished voices.</summary>
    void Update();
}
