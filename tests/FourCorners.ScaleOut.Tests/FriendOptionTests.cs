/*
 * Checks the --friend option at two levels. The quick tests call PlayOptions.Parse directly and
 * look at the resulting options or the usage error. The last one launches the built game as a
 * separate process against a server started here, and reads the room code from its standard output
 * and the failure reason from its standard error.
 */
using FourCorners.Play;

namespace FourCorners.ScaleOut.Tests;

/// <summary>--friend on the game's command line: create, or a code as a person would type it; anything else is a one-line usage error.</summary>
public class FriendOptionTests
{
    private static PlayOptions Parse(params string[] args)
    {
        var reader = new ArgReader(args);
        var o = PlayOptions.Parse(reader);
        // Rejects arguments that the parser left unread, so an unknown option cannot slip through
        // a test unnoticed.
        reader.EnsureAllUsed();
        return o;
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, and a space or hyphen inside a code is dropped:
    /// "acd 347" and "ACD-347" both become ACD347. Choosing a friend room also selects the online
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("create", "create")]
    [InlineData(" CREATE ", "create")]
    [InlineData("acd 347", "ACD347")]
    [InlineData("ACD-347", "ACD347")]
    public void A_friend_room_is_created_or_joined_online(string value, string expected)
    {
        var o = Parse("--friend", value, "--autoplay");
        Assert.Equal(expected, o.friend);
        Assert.Equal("GameplayOnline", o.scene);
    }

    /// <summary>
    /// The first value has five characters instead of six. The second has the right length but
    /// contains 0, the first character that no code uses, and the message names it.
    /// </summary>
    [Theory]
    [InlineData("ACD34", "--friend expects 'create' or a room code; 'ACD34': A room code has 6 characters.")]
    [InlineData("ACD30O", "--friend expects 'create' or a room code; 'ACD30O': '0' is not in any room code.")]
    public void A_value_that_is_no_code_is_refused_with_the_reason(string value, string message)
    {
        var e = Assert.Throws<UsageException>(() => Parse("--friend", value));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void A_friend_room_is_online_only()
    {
        var e = Assert.Throws<UsageException>(() => Parse("--scene", "GameplayOffline", "--friend", "create"));
        Assert.Contains("--friend plays online", e.Message);
    }

    /// <summary>The game run unattended, as an operator or a script would: its standard output and error.</summary>
    private static (int code, string stdout, string stderr) RunGame(params string[] args)
    {
        // Redirecting the output streams requires UseShellExecute to be false.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fourcorners.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(info)!;
        // Both reads start before the wait. A child that fills one pipe while nobody reads it
        // would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // After 60 seconds the process is killed together with its children, so a hung game cannot
        // outlive the test.
        if (!p.WaitForExit(60000)) { p.Kill(true); throw new TimeoutException("the game did not end"); }
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void Headless_friend_create_prints_the_room_code_and_a_wrong_code_ends_the_run_with_the_reason()
    {
        using var server = Net.Tests.NetHarness.StartServer(tune: o => o.ApplicationId = "four-corners-online");
        // A unique prefix, extended by "a" and "b", gives each run its own fresh profile, so
        // neither sees the other's state or that of an earlier test run.
        var profile = Path.Combine(Path.GetTempPath(), "fc-friend-" + Guid.NewGuid().ToString("N"));
        try
        {
            var created = RunGame("--headless", "--autoplay", "--friend", "create", "--server", $"127.0.0.1:{server.Port}", "--profile", profile + "a", "--quit-after", "4");
            var line = Assert.Single(created.stdout.Split('\n'), l => l.StartsWith("room code: "));
            // Trim also removes the carriage return left by splitting on '\n' where lines end in
            // "\r\n".
            Assert.True(Engine.Network.RoomCode.IsCanonical(line.Trim()["room code: ".Length..]), line);

            var wrong = RunGame("--headless", "--autoplay", "--friend", "acd efg", "--server", $"127.0.0.1:{server.Port}", "--profile", profile + "b", "--quit-after", "30");
            Assert.Contains("fourcorners: friend room: No room has the code ACDEFG: it may be mistyped, or it expired.", wrong.stderr);
            Assert.DoesNotContain("room code: ", wrong.stdout);
        }
        finally
        {
            // A run that failed early may not have created its directory; deleting it unchecked
            // would throw and hide the real failure.
            foreach (var d in new[] { profile + "a", profile + "b" }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }
}
