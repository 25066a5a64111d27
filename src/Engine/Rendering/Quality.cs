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
    /// Anti-aliasing is on where a GPU draws the window, where it costs next to nothing, and off where
    /// Mesa draws it in software (llvmpipe, what a machine without a GPU draws with): there 4×
    /// multisampling more than halves the frame rate, which breaks the frame budget. The setting or
    /// <c>--msaa</c> overrides it either way.
    /// </summary>
    public static int DefaultMsaa => DrawsInSoftware(Environment.GetEnvironmentVariable, HasGpuRenderNode) ? 0 : 4;

    /// <summary>
    /// Whether the window will most likely be drawn in software: on Linux when Mesa is told to
    /// (LIBGL_ALWAYS_SOFTWARE, or a software Gallium driver) or when there is no GPU to draw with (no
    /// render node under /dev/dri). Elsewhere the system's OpenGL is a GPU's.
    /// </summary>
    internal static bool DrawsInSoftware(Func<string, string?> environment, Func<bool> hasGpuRenderNode)
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        if (environment("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swr") return true;
        return !hasGpuRenderNode();
    }

    private static bool HasGpuRenderNode()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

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
