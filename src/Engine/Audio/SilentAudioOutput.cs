/*
 * Tracks voice numbers in a set so that callers run unchanged without a device.
 */
namespace MiniGolf.Engine;

/// <summary>No sound device: voices are numbered and remembered until stopped, and nothing is heard.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    private readonly HashSet<int> _voices = [];
    private int _next;
    private float _master = 1f;

    public bool IsAudible => false;
    public float MasterVolume { get => _master; set => _master = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        // Incremented first, so voices start at 1 and 0 stays free.
        var v = ++_next;
        _voices.Add(v);
        return v;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }
    /// <summary>
    /// A clip's length is not tracked here; AudioSource compares its own end time.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.Contains(voice);
    public void Update() { }
}
