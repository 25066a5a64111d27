using System.Globalization;

namespace MiniGolf.Engine;

/// <summary>
/// The window's quality settings, kept in the settings store and overridden from the command line.
/// Anti-aliasing is multisampling of the window's picture (<see cref="MsaaKey"/>: 0 off, 4 for four
/// samples, the one count the window system is asked for); the window reads it when it opens, so a change takes effect at the next start.
/// </summary>
public static class Quality
{
    /// <summary>The settings key of the anti-aliasing samples.</summary>
    public const string MsaaKey = "quality_msaa";

    /// <summary>
    /// Anti-aliasing is off unless asked for. On a software renderer (Mesa's llvmpipe, what a machine
    /// without a GPU draws with) 4× multisampling costs about a third of the frame rate, which breaks
    /// the frame budget on the busier holes; a player with a GPU can turn it on with the setting or
    /// <c>--msaa 4</c>, where it costs next to nothing.
    /// </summary>
    public const int DefaultMsaa = 0;

    /// <summary>The samples a text names ("0" or "off", "4" or "on"), or null when it names none.</summary>
    public static int? ParseMsaa(string text) => text switch
    {
        "off" => 0,
        "on" => 4,
        _ when int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && IsValidMsaa(n) => n,
        _ => null,
    };

    public static bool IsValidMsaa(int samples) => samples is 0 or 4;

    /// <summary>The anti-aliasing samples to open the window with: the command line's, else the stored setting, else the default.</summary>
    public static int Msaa(CommandLine? commandLine, ISettingsStore? settings)
    {
        if (commandLine?.Msaa is { } asked) return asked;
        if (settings is not null)
        {
            int stored = settings.GetInt(MsaaKey, DefaultMsaa);
            if (IsValidMsaa(stored)) return stored;
        }
        return DefaultMsaa;
    }
}
