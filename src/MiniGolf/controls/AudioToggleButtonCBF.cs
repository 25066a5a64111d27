using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>Turns the sound toggle with the matching id into the stored master volume: 1 on, 0 off.</summary>
public class AudioToggleButtonCBF : Component
{
    /// <summary>The settings key of the master volume factor that every volume component reads.</summary>
    public const string AUDIO_VOLUME = Constants.CNST_AUDIO_VOLUME;

    public string buttonID = "buttonID";

    [ListensTo(typeof(BaseGameManager), nameof(BaseGameManager.onButtonTogglePress))]
    public void onButtonTogglePress(string str, bool status)
    {
        if (str != buttonID) return;
        Settings.SetFloat(AUDIO_VOLUME, status ? 1f : 0f);
    }
}
