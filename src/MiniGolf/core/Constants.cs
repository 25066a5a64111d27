using System.Numerics;
using MiniGolf.Engine;

namespace MiniGolf;

/// <summary>
/// The option flags, course and scene keys of the settings store and the screen scalar. A stored flag
/// counts as set only when it holds exactly 1; the one exception, "LookAtPost", is stored inverted.
/// </summary>
public class Constants
{
    public static readonly string CNST_MUSIC = "Music";
    public static readonly string CNST_SFX = "SFX";
    public static readonly string CNST_PRACTICE_MODE = "PRCSFEX";
    public static readonly string CNST_COURSE_INDEX = "CourseIndex";
    public static readonly string CNST_LAST_SCENE = "LAST_SCENE";
    /// <summary>The master volume factor (0 to 1) that the sound toggle stores and every volume component reads.</summary>
    public const string CNST_AUDIO_VOLUME = "AudioVolume";

    private static readonly string LOOK_AT_POST = "LookAtPost";
    private static readonly string NIGHT = "Night";

    /// <summary>The screen the on-screen text is laid out for.</summary>
    private const float REFERENCE_WIDTH = 960f;
    private const float REFERENCE_HEIGHT = 640f;

    public static int getHighscore(string id) => Settings.GetInt(id, 0);

    public static void setHighscore(string id, int highscore) => Settings.SetInt(id, highscore);

    public static int getCourseIndex() => Settings.GetInt(CNST_COURSE_INDEX, 1);

    public static void setCourseIndex(int val) => Settings.SetInt(CNST_COURSE_INDEX, val);

    public static int getLastSceneIndex() => Settings.GetInt(CNST_LAST_SCENE, 1);

    public static void setLastSceneIndex(int val) => Settings.SetInt(CNST_LAST_SCENE, val);

    public static bool getPracticeMode() => getBool(CNST_PRACTICE_MODE, true);

    public static void setPracticeMode(bool val) => setBool(CNST_PRACTICE_MODE, val);

    /// <summary>True when the key holds exactly 1; a key never written reads as <paramref name="defaultVal"/>.</summary>
    public static bool getBool(string id, bool defaultVal) => Settings.GetInt(id, defaultVal ? 1 : 0) == 1;

    public static void setBool(string id, bool val) => Settings.SetInt(id, val ? 1 : 0);

    public static bool isSFXOn() => getBool(CNST_SFX, true);

    public static void setSFXOn(bool val) => setBool(CNST_SFX, val);

    public static bool isMusicOn() => getBool(CNST_MUSIC, true);

    public static void setMusicOn(bool val) => setBool(CNST_MUSIC, val);

    /// <summary>
    /// How much bigger or smaller than the 960 × 640 reference screen the text should be: each axis on
    /// its own from 960 pixels wide up, 1 for middling screens (481 to 959 wide), 0.5 for small ones.
    /// </summary>
    public static Vector2 getScreenScalar()
    {
        int width = Screen.Width;
        if (width >= REFERENCE_WIDTH) return new Vector2(width / REFERENCE_WIDTH, Screen.Height / REFERENCE_HEIGHT);
        if (width > 480) return Vector2.One;
        return new Vector2(0.5f, 0.5f);
    }

    /// <summary>True when the look-at-post option is on, which the store keeps as 0.</summary>
    public static bool getLookAtPost() => Settings.GetInt(LOOK_AT_POST, 0) == 0;

    public static void setLookAtPost(bool lookAtPost) => Settings.SetInt(LOOK_AT_POST, lookAtPost ? 0 : 1);

    public static void toggleLookAtHole() => setLookAtPost(!getLookAtPost());

    public static bool isNight() => getBool(NIGHT, false);

    public static void setNight(bool night) => setBool(NIGHT, night);

    public static void toggleDayNight() => setNight(!isNight());
}
