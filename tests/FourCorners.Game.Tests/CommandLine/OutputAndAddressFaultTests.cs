namespace FourCorners.Game.Tests.CommandLine;

/// <summary>
/// What the real executable does with output files it cannot write and addresses it cannot use: one
/// line and exit code 2, never a stack trace, never a hang.
/// </summary>
public sealed class OutputAndAddressFaultTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fc-cli-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private static readonly string[] Simulate = { "simulate", "--matches", "2", "--seats", "2", "--rule", "Vietnam", "--mode", "bots", "--seed", "3", "--parallel", "2" };

    private string[] PlayOffline(params string[] more) =>
        new[] { "--headless", "--scene", "GameplayOffline", "--autoplay", "--quit-after", "3000", "--profile", Path.Combine(dir, "profile") }.Concat(more).ToArray();

    private static void AssertOneLineFailure(Executable.Run run, string words)
    {
        Assert.True(run.exited, "the command did not end");
        Assert.Equal(2, run.code);
        Assert.Contains(words, run.stderr);
        Assert.DoesNotContain("   at ", run.stderr);
        Assert.DoesNotContain("Exception", run.stderr);
    }

    public static TheoryData<string, string> OutputCases => new()
    {
        // which command, where the record goes ("unwritable": below a plain file; /dev/full: every write fails)
        { "simulate", "unwritable" },
        { "simulate", "/dev/full" },
        { "play", "unwritable" },
        { "play", "/dev/full" },
    };

    [Theory, MemberData(nameof(OutputCases))]
    public void ARecordThatCannotBeWrittenEndsTheCommandWithOneLine(string command, string where)
    {
        var path = where == "unwritable" ? Executable.UnwritablePath(dir, "r.jsonl") : where;
        var args = command == "simulate" ? Simulate.Concat(new[] { "--record", path }).ToArray() : PlayOffline("--record", path);
        var run = Executable.Start(120_000, args);
        AssertOneLineFailure(run, $"cannot write the record file '{path}'");
    }

    [Fact]
    public void APictureThatCannotBeWrittenIsRefusedBeforeTheWindowOpens()
    {
        var path = Executable.UnwritablePath(dir, "shot.png");
        var run = Executable.Start(60_000, "--screenshot", "2:" + path, "--quit-after", "3", "--profile", Path.Combine(dir, "profile"));
        AssertOneLineFailure(run, $"cannot write the picture '{path}'");
    }

    [SmallDiskWindowFact]
    public void APictureOnADiskThatFillsUpEndsThePlayWithOneLine()
    {
        using var disk = new FourCorners.Engine.Tests.Store.SmallDisk("64k");
        try { File.WriteAllBytes(disk.Sub("filler"), new byte[80 * 1024]); } catch (IOException) { } // full now
        var path = disk.Sub("shot.png");
        var run = Executable.Start(90_000, window: true, "--screenshot", "2:" + path, "--quit-after", "6", "--profile", Path.Combine(dir, "profile"));
        AssertOneLineFailure(run, $"cannot write the picture '{path}'");
    }

    [Fact]
    public void AHostNameTooLongForTheNameSystemIsRefusedAtOnce()
    {
        var host = new string('a', 60) + "." + new string('b', 60) + "." + new string('c', 60) + "." + new string('d', 60) + "." + new string('e', 60);
        var run = Executable.Start(60_000, "--headless", "--scene", "GameplayOnline", "--quit-after", "5", "--server", host + ":5193",
            "--profile", Path.Combine(dir, "profile"));
        AssertOneLineFailure(run, "--server: the server host name is 304 characters long");
    }

    /// <summary>A free UDP port on loopback for a server of the run's own.</summary>
    private static int FreePort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    public static TheoryData<string, string> UnattendedOnlineFailures => new()
    {
        // a friend's code that no room has (the run starts a server of its own on loopback, which has none)
        { "friend code", "No room has the code ACDEFG" },
        // a port on loopback that something holds and never answers (so no server of the run's own starts there)
        { "no server", "no connection to the room server" },
    };

    [Theory, MemberData(nameof(UnattendedOnlineFailures))]
    public void AnUnattendedOnlineRunThatEndsWithoutItsMatchExitsWithOne(string what, string words)
    {
        using var silent = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int silentPort = ((System.Net.IPEndPoint)silent.Client.LocalEndPoint!).Port;
        var server = "127.0.0.1:" + (what == "friend code" ? FreePort() : silentPort);
        var args = new List<string> { "--headless", "--autoplay", "--server", server, "--profile", Path.Combine(dir, "profile") };
        args.AddRange(what == "friend code" ? new[] { "--friend", "acd efg" } : new[] { "--scene", "GameplayOnline" });
        var run = Executable.Start(90_000, args.ToArray());
        Assert.True(run.exited, "the run did not end");
        Assert.Equal(1, run.code);
        Assert.Contains(words, run.stderr);
        Assert.Contains("the run ends without its match", run.stderr);
        Assert.DoesNotContain("   at ", run.stderr);
    }

    [Fact]
    public void CheckRecordFailsAnEmptyFile()
    {
        var path = Path.Combine(dir, "empty.jsonl");
        File.WriteAllText(path, "");
        var run = Executable.Start(60_000, "check-record", path);
        Assert.Equal(1, run.code);
        Assert.Contains("holds no match", run.stderr);
    }
}

/// <summary>Needs a small tmpfs and a display (the picture is the window's): skipped with the reason otherwise.</summary>
public sealed class SmallDiskWindowFactAttribute : FactAttribute
{
    public SmallDiskWindowFactAttribute()
    {
        if (FourCorners.Engine.Tests.Store.SmallDisk.WhyNot is { } reason) Skip = reason;
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No display; run under xvfb-run to test the window's pictures.";
    }
}
