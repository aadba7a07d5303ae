using System.Runtime.InteropServices;

namespace RoomLoad;

/// <summary>Linux's readiness queue and a receive that never waits, for clients read by a few threads of their own.</summary>
internal static unsafe partial class Epoll
{
    public const uint In = 0x001, RdHup = 0x2000;
    private const int Add = 1, Delete = 2;
    private const int DontWait = 0x40, Again = 11, Interrupted = 4;

    // struct epoll_event is packed on x86-64 (12 bytes), aligned elsewhere (16).
    public static readonly int EventSize = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 12 : 16;
    private static readonly int DataOffset = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 4 : 8;

    public static int Create() => Check(epoll_create1(0), "epoll_create1");

    public static void Watch(int epoll, int fd, ulong data)
    {
        byte* e = stackalloc byte[16];
        *(uint*)e = In | RdHup;
        *(ulong*)(e + DataOffset) = data;
        Check(epoll_ctl(epoll, Add, fd, e), "epoll_ctl");
    }

    public static void Forget(int epoll, int fd)
    {
        byte* e = stackalloc byte[16];
        epoll_ctl(epoll, Delete, fd, e);
    }

    /// <summary>Waits up to <paramref name="timeoutMs"/> for ready sockets; their data words go into <paramref name="ready"/>.</summary>
    public static int Wait(int epoll, byte[] events, Span<ulong> ready, int timeoutMs)
    {
        int n;
        fixed (byte* e = events)
        {
            n = epoll_wait(epoll, e, Math.Min(ready.Length, events.Length / EventSize), timeoutMs);
            if (n < 0) return Marshal.GetLastPInvokeError() == Interrupted ? 0 : Check(n, "epoll_wait");
            for (int i = 0; i < n; i++) ready[i] = *(ulong*)(e + i * EventSize + DataOffset);
        }
        return n;
    }

    /// <summary>Bytes read into <paramref name="into"/>; 0 when the peer closed, -1 when nothing is waiting, -2 on an error.</summary>
    public static int Receive(int fd, Span<byte> into)
    {
        fixed (byte* p = into)
        {
            nint n = recv(fd, p, into.Length, DontWait);
            if (n >= 0) return (int)n;
            return Marshal.GetLastPInvokeError() is Again or Interrupted ? -1 : -2;
        }
    }

    /// <summary>Closes a queue made by <see cref="Create"/>.</summary>
    public static void Close(int epoll) => close(epoll);

    private static int Check(int result, string call) =>
        result >= 0 ? result : throw new InvalidOperationException($"{call} failed: errno {Marshal.GetLastPInvokeError()}");

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_create1(int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_ctl(int epoll, int op, int fd, byte* ev);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int epoll_wait(int epoll, byte* events, int max, int timeoutMs);

    [LibraryImport("libc", SetLastError = true)]
    private static partial nint recv(int fd, byte* buffer, nint length, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
