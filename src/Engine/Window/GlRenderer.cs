using System.Runtime.InteropServices;

namespace MiniGolf.Engine;

/// <summary>The name of what draws the window's OpenGL (a GPU's driver, or Mesa's llvmpipe), for the log.</summary>
internal static unsafe partial class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The current context's renderer, or "unknown" where it cannot be asked.</summary>
    public static string Name()
    {
        try
        {
            var text = GlGetString(GlRendererName);
            return text is null ? "unknown" : Marshal.PtrToStringUTF8((nint)text) ?? "unknown";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial byte* GlGetString(uint name);
}
