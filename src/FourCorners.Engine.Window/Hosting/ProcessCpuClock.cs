using System.Diagnostics;
using System.Runtime.InteropServices;

namespace FourCorners.Engine.Window.Hosting;

/// <summary>
/// CPU time used by the whole process (every thread, the software rasteriser's among them), in milliseconds,
/// with nanosecond resolution where the system offers it (Linux: the process CPU clock).
/// </summary>
public static class ProcessCpuClock
{
    private const int ProcessCpuTimeId = 2; // CLOCK_PROCESS_CPUTIME_ID
    private const int ThreadCpuTimeId = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long seconds;
        public long nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static double Milliseconds()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                if (ClockGetTime(ProcessCpuTimeId, out var t) == 0) return t.seconds * 1000.0 + t.nanoseconds / 1e6;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>CPU time of the calling thread alone, in milliseconds; NaN where the system cannot tell it.</summary>
    public static double ThreadMilliseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ThreadCpuTimeId, out var t) == 0 ? t.seconds * 1000.0 + t.nanoseconds / 1e6 : double.NaN; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }
}
