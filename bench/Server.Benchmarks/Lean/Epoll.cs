using System.Runtime.InteropServices;

namespace MiniGolf.Server.Benchmarks.Lean;

/// <summary>Linux's epoll, as the lean players' one event loop waits on all of their sockets at once.</summary>
internal static unsafe partial class Epoll
{
    public const uint In = 0x001, Out = 0x004, Error = 0x008, HangUp = 0x010;
    /// <summary>epoll_ctl's operations (a socket leaves the watch when it is closed).</summary>
    public const int Add = 1, Change = 3;

    /// <summary>struct epoll_event as x86-64 lays it out (packed: 4 + 8 bytes).</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    public struct Event
    {
        public uint Events;
        public ulong Data;
    }

    [LibraryImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    public static partial int Create(int flags);

    [LibraryImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    private static partial int Control(int epoll, int op, int fd, Event* e);

    [LibraryImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    public static partial int Wait(int epoll, Event* events, int most, int timeoutMs);

    [LibraryImport("libc", EntryPoint = "close")]
    public static partial int Close(int fd);

    public static void Control(int epoll, int op, int fd, uint events, ulong data)
    {
        var e = new Event { Events = events, Data = data };
        if (Control(epoll, op, fd, &e) != 0)
            throw new InvalidOperationException($"epoll_ctl failed: errno {Marshal.GetLastPInvokeError()}");
    }
}
