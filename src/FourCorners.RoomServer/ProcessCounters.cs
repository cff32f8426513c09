using System.Net;

namespace FourCorners.RoomServerHost;

/// <summary>What the machine says about a process and itself (Linux /proc): CPU time, resident memory, load average.</summary>
internal static class ProcessCounters
{
    /// <summary>User and system CPU time of the process, in 1/100 s; -1 when it cannot be read.</summary>
    public static long CpuTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return long.Parse(fields[11]) + long.Parse(fields[12]); // utime + stime, in 1/100 s
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or IndexOutOfRangeException) { return -1; }
    }

    /// <summary>Resident memory of the process in KB; -1 when it cannot be read.</summary>
    public static long RssKb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException) { }
        return -1;
    }

    /// <summary>The machine's one-minute load average, to read each figure against.</summary>
    public static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>A UDP port on loopback that nobody holds this moment.</summary>
    public static int FreePort()
    {
        using var s = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.Client.LocalEndPoint!).Port;
    }
}
