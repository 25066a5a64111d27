namespace MiniGolf.Engine;

/// <summary>
/// How the sun's shadows are drawn in the window: not at all (lit objects marked with
/// <see cref="MeshRenderer.CastsBlobShadow"/> still get a soft patch under them), or from a shadow
/// map of 1024 or 2048 texels a side.
/// </summary>
public enum ShadowQuality
{
    Off = 0,
    Low = 1,
    High = 2,
}

/// <summary>The shadow setting: kept in the settings store and overridden from the command line (--shadows off|low|high).</summary>
public static class Shadows
{
    /// <summary>The settings key of the shadow quality (0 off, 1 low, 2 high).</summary>
    public const string SettingKey = "quality_shadows";

    /// <summary>
    /// Low: the map is drawn again only when something that casts a shadow moves, so a still view
    /// costs four extra texture reads a pixel; that keeps the frame budget on a software renderer.
    /// </summary>
    public const ShadowQuality Default = ShadowQuality.Low;

    /// <summary>The quality a text names ("off", "low", "high" or 0, 1, 2), or null when it names none.</summary>
    public static ShadowQuality? Parse(string text) => text.Trim().ToLowerInvariant() switch
    {
        "off" or "0" => ShadowQuality.Off,
        "low" or "1" or "on" => ShadowQuality.Low,
        "high" or "2" => ShadowQuality.High,
        _ => null,
    };

    /// <summary>The command line's quality, else the stored setting, else the default.</summary>
    public static ShadowQuality Resolve(CommandLine? commandLine, ISettingsStore? settings)
    {
        if (commandLine?.Shadows is { } asked) return asked;
        if (settings is not null)
        {
            int stored = settings.GetInt(SettingKey, (int)Default);
            if (Enum.IsDefined(typeof(ShadowQuality), stored)) return (ShadowQuality)stored;
        }
        return Default;
    }

    /// <summary>Texels a side of the shadow map, 0 when off.</summary>
    public static int MapSize(ShadowQuality quality) => quality switch
    {
        ShadowQuality.Low => 1024,
        ShadowQuality.High => 2048,
        _ => 0,
    };
}
