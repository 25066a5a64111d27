namespace MiniGolf.Engine;

/// <summary>
/// Plays clips on its object: <see cref="Play"/> the clip (looping if <see cref="Loop"/>),
/// <see cref="PlayOneShot"/> a clip over whatever plays, <see cref="Stop"/> both. Sound runs on real
/// time, so pausing the game does not stop music. Without a sound device it all runs silently:
/// <see cref="IsPlaying"/> still says what would be heard.
/// </summary>
public sealed class AudioSource : Component
{
    private List<(int Voice, double Ends)> _oneShots = [];
    private int _voice;
    private double _started;
    private double _ends;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts <see cref="Clip"/> when the component is switched on.</summary>
    public bool PlayOnEnable { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_voice != 0 && SceneObjectOrNull is not null) Output.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying
    {
        get
        {
            if (SceneObjectOrNull is null) return false;
            var now = Now;
            if (_voice != 0 && Output.IsPlaying(_voice) && (Loop || now < _ends)) return true;
            foreach (var (v, ends) in _oneShots)
                if (now < ends && Output.IsPlaying(v)) return true;
            return false;
        }
    }

    /// <summary>
    /// Seconds into <see cref="Clip"/> as it plays (counting from 0 again at each loop); 0 when it is not
    /// playing. Tells whether a clip was started afresh or has been playing on.
    /// </summary>
    public float Time
    {
        get
        {
            if (_voice == 0 || Clip is null || SceneObjectOrNull is null || !Output.IsPlaying(_voice)) return 0f;
            var played = Now - _started;
            if (Loop) return Clip.Length > 0f ? (float)(played % Clip.Length) : 0f;
            return played < Clip.Length ? (float)played : 0f;
        }
    }

    private IAudioOutput Output => World.Backend.Audio;
    private double Now => World.Clock.RealtimeSinceStartup;

    /// <summary>Plays <see cref="Clip"/> from the start, stopping it first if it was playing; no clip does nothing.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        if (_voice != 0) Output.Stop(_voice);
        _voice = Output.Play(Clip, _volume, Loop);
        _started = Now;
        _ends = _started + Clip.Length;
    }

    /// <summary>Plays a clip once over whatever else this source plays; null does nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled) return;
        var now = Now;
        _oneShots.RemoveAll(s => now >= s.Ends);
        _oneShots.Add((Output.Play(clip, Math.Clamp(_volume * volumeScale, 0f, 1f), false), now + clip.Length));
    }

    public void Stop()
    {
        if (SceneObjectOrNull is null) return;
        if (_voice != 0) Output.Stop(_voice);
        _voice = 0;
        foreach (var (v, _) in _oneShots) Output.Stop(v);
        _oneShots.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnCloned()
    {
        _voice = 0;
        _oneShots = [];
    }
}
