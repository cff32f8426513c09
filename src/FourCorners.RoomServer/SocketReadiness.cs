using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace FourCorners.RoomServerHost;

/// <summary>
/// Which of many UDP sockets have something to read, for the load tool's client threads: an epoll set
/// on Linux costs one call for the ready sockets only, where asking each socket (or poll() over all of
/// them) costs a call or a scan per socket every pass, and most sockets are idle at any moment.
/// <see cref="TryCreate"/> gives null elsewhere; the caller then asks each socket.
/// </summary>
internal sealed class SocketReadiness : IDisposable
{
    private const int EpollCtlAdd = 1;
    private const uint EpollIn = 0x001;

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct EpollEvent
    {
        public uint events;
        public ulong data;
    }

    [DllImport("libc", SetLastError = true)] private static extern int epoll_create1(int flags);
    [DllImport("libc", SetLastError = true)] private static extern int epoll_ctl(int epfd, int op, int fd, ref EpollEvent ev);
    [DllImport("libc", SetLastError = true)] private static extern int epoll_wait(int epfd, [Out] EpollEvent[] events, int maxEvents, int timeoutMs);
    [DllImport("libc")] private static extern int close(int fd);

    private readonly int epfd;
    private readonly EpollEvent[] events = new EpollEvent[1024];

    private SocketReadiness(int epfd) => this.epfd = epfd;

    /// <summary>An empty set, or null where epoll is not to be had (not Linux x64, where the event is packed in 12 bytes).</summary>
    public static SocketReadiness? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return null;
        try
        {
            int fd = epoll_create1(0);
            return fd >= 0 ? new SocketReadiness(fd) : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Watches <paramref name="socket"/>; <paramref name="id"/> is what <see cref="Wait"/> reports for it.</summary>
    public bool Add(Socket socket, int id)
    {
        var ev = new EpollEvent { events = EpollIn, data = (ulong)id };
        return epoll_ctl(epfd, EpollCtlAdd, (int)socket.Handle, ref ev) == 0;
    }

    /// <summary>How many watched sockets have data now (level triggered: until it is read), at most 1024; see <see cref="ReadyId"/>.</summary>
    public int Poll() => Math.Max(0, epoll_wait(epfd, events, events.Length, 0));

    /// <summary>The id of the <paramref name="i"/>th ready socket of the last <see cref="Poll"/>.</summary>
    public int ReadyId(int i) => (int)events[i].data;

    public void Dispose() => _ = close(epfd); // nothing is left to do when closing fails
}
