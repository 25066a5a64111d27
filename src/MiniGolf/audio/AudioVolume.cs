using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// Sets the volume of the audio source on its object from the stored volume factor "AudioVolume"
/// (which the sound toggle writes as 1 or 0) times <see cref="volScalar"/>: when created and, with
/// <see cref="useUpdate"/>, every frame, so that switching sound off silences it within a frame.
/// </summary>
public class AudioVolume : Component
{
    /// <summary>This source's share of the stored volume factor.</summary>
    public float volScalar = 1f;

    /// <summary>Apply the volume every frame, not only when created.</summary>
    public bool useUpdate = true;

    protected override void OnCreate() => apply();

    protected override void OnFrame()
    {
        if (useUpdate) apply();
    }

    private void apply()
    {
        var source = GetComponent<AudioSource>();
        if (source is null) return;
        source.Volume = Settings.GetFloat(Constants.CNST_AUDIO_VOLUME, 1f) * volScalar;
    }
}
