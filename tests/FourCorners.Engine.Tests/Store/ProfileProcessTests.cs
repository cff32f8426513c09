using System.Diagnostics;
using System.Globalization;

namespace FourCorners.Engine.Tests.Store;

/// <summary>
/// Real processes on a real profile: the executable's hidden "profile-writer" command writes keys and
/// prints "ack N" after each write returned; the tests kill it or run two at once.
/// </summary>
public sealed class ProfileProcessTests : IDisposable
{
    private readonly TempDirectory temp = new();
    public void Dispose() => temp.Dispose();

    private static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "fourcorners.dll");

    internal static Process StartWriter(string dir, int count, string prefix)
    {
        // The host that runs these tests, when the SDK says where it is; else the one on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { ExecutablePath, "profile-writer", "--profile", dir, "--count", count.ToString(CultureInfo.InvariantCulture), "--prefix", prefix })
            psi.ArgumentList.Add(a);
        return Process.Start(psi)!; // a started process or an exception
    }

    /// <summary>What key <paramref name="i"/> of a writer must hold.</summary>
    internal static void AssertWritten(IKeyValueStore store, string prefix, int i)
    {
        var key = prefix + i.ToString(CultureInfo.InvariantCulture);
        switch (i % 3)
        {
            case 0: Assert.Equal(i, store.GetInt(key)); break;
            case 1: Assert.Equal(i + 0.5f, store.GetFloat(key)); break;
            default: Assert.Equal("v" + i.ToString(CultureInfo.InvariantCulture), store.GetString(key)); break;
        }
    }

    [Fact]
    public void KillingTheProcessMidWriteLosesNoAcknowledgedWrite()
    {
        var dir = temp.Sub("killed");
        using var writer = StartWriter(dir, 1_000_000, "K");
        int lastAck = -1;
        try
        {
            Assert.Equal("ready", writer.StandardOutput.ReadLine());
            // Well inside the write loop; the kill lands wherever the writer happens to be by then.
            const int killAfter = 200;
            string? line;
            while ((line = writer.StandardOutput.ReadLine()) != null)
            {
                Assert.StartsWith("ack ", line);
                lastAck = int.Parse(line[4..], CultureInfo.InvariantCulture);
                if (lastAck >= killAfter) break;
            }
        }
        finally
        {
            writer.Kill();
            writer.WaitForExit();
        }
        // Acknowledgements already printed but not yet read by us count too.
        foreach (var rest in writer.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            if (rest.StartsWith("ack ") && int.TryParse(rest[4..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) lastAck = Math.Max(lastAck, n);
        Assert.True(lastAck >= 150, $"the writer was killed too early (last ack {lastAck})");

        var result = ProfileStore.Open(dir);
        using var store = (SqliteKeyValueStore)result.Store;
        Assert.Null(result.Notice);
        for (int i = 0; i <= lastAck; i++) AssertWritten(store, "K", i);
        Assert.InRange(store.GetInt("KCounter"), lastAck, lastAck + 1);
    }

    [Fact]
    public async Task TwoProcessesWritingOneProfileAtOnceBothLand()
    {
        var dir = temp.Sub("shared");
        const int count = 1500; // about a quarter second of writes each, so the two overlap
        using var a = StartWriter(dir, count, "A");
        using var b = StartWriter(dir, count, "B");
        var outA = a.StandardOutput.ReadToEndAsync();
        var outB = b.StandardOutput.ReadToEndAsync();
        var errA = a.StandardError.ReadToEndAsync();
        var errB = b.StandardError.ReadToEndAsync();
        Assert.True(a.WaitForExit(60_000) && b.WaitForExit(60_000), "writers did not finish");
        Assert.True(a.ExitCode == 0, "writer A: " + await errA);
        Assert.True(b.ExitCode == 0, "writer B: " + await errB);
        Assert.Contains($"ack {count - 1}", await outA);
        Assert.Contains($"ack {count - 1}", await outB);

        var result = ProfileStore.Open(dir);
        using var store = (SqliteKeyValueStore)result.Store;
        Assert.Null(result.Notice);
        for (int i = 0; i < count; i++)
        {
            AssertWritten(store, "A", i);
            AssertWritten(store, "B", i);
        }
        Assert.Equal(count - 1, store.GetInt("ACounter"));
        Assert.Equal(count - 1, store.GetInt("BCounter"));
    }
}
