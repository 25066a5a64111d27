namespace MiniGolf.Engine;

/// <summary>The ears of the running world: the overall volume of every sound (0 mutes).</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => World.Current.Backend.Audio.MasterVolume;
        set => World.Current.Backend.Audio.MasterVolume = value;
    }
}
