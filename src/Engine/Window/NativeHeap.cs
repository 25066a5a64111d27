using System.Runtime.InteropServices;

namespace MiniGolf.Engine;

/// <summary>
/// Keeps the C heap's freed memory in the process between frames. A software GL driver frees and
/// allocates its per-frame buffers every frame; with the C library's defaults the freed top of the
/// heap goes back to the system each time and the next frame takes it again, page by page, each a
/// fault and a page of zeros on the game's own thread (about 430 a frame on a hole, a third of that
/// thread's time). With a high trim threshold the memory stays and is reused; it also keeps big
/// blocks on the heap instead of mapping and unmapping them. The heap then stays at its largest
/// frame's size, a few megabytes. Only glibc has these knobs; elsewhere this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1; // M_TRIM_THRESHOLD
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int KeepBytes = 128 << 20;
    private const int MapFromBytes = 32 << 20; // the largest the C library would pick by itself

    /// <summary>Sets the heap up for the window's frames; false where the C library has no such settings.</summary>
    public static bool KeepFreedMemory(ILog log)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            bool ok = Mallopt(TrimThreshold, KeepBytes) == 1 & Mallopt(MmapThreshold, MapFromBytes) == 1;
            if (!ok) log.Warning("The C heap did not take its settings; frames may spend time on fresh pages.");
            return ok;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc: its own heap policy stands
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
