/*
 * These tests hand command-line words to PlayOptions.Parse and check either the fields it fills or
 * the UsageException it throws. The parse tests share one helper, which reads the words through an
 * ArgReader and then has the reader check for words left unused. The last test goes further and
 * runs a headless play command through CommandDispatcher, judging it by its exit code and printed
 * text.
 */
using FourCorners;
using FourCorners.Play;

namespace FourCorners.Window.Tests;

public class PlayOptionsTests
{
    private static PlayOptions Parse(params string[] args)
    {
        var reader = new ArgReader(args);
        var o = PlayOptions.Parse(reader);
        // Has to follow Parse, since it judges what Parse left behind. The refusal tests accept a
        // UsageException from either call.
        reader.EnsureAllUsed();
        return o;
    }

    [Fact]
    public void Reads_every_option()
    {
        // The repeated --screenshot adds a second shot instead of replacing the first. The
        // brackets keep the colons of an IPv6 address apart from the one before the port, and the
        // host comes out without them.
        var o = Parse("--scene", "GameplayOffline", "--autoplay", "--screenshot", "2.5:a/intro.png", "--screenshot", "10:b.png",
            "--quit-after", "30", "--seed", "-7", "--record", "m.jsonl", "--profile", "p", "--log-level", "Debug", "--server", "[::1]:9050");
        Assert.Equal("GameplayOffline", o.scene);
        Assert.True(o.autoplay);
        Assert.Equal(new[] { new ScheduledShot(2.5, "a/intro.png"), new ScheduledShot(10, "b.png") }, o.screenshots);
        Assert.Equal(30, o.quitAfter);
        Assert.Equal(-7, o.seed);
        Assert.Equal("m.jsonl", o.recordFile);
        Assert.Equal("p", o.profileDir);
        Assert.Equal(FourCorners.Engine.LogLevel.Debug, o.logLevel);
        Assert.Equal(("::1", 9050), (o.serverHost, o.serverPort));
        Assert.False(o.headless);
    }

    [Fact]
    public void Reads_the_result_moment_the_clock_factor_and_the_speed()
    {
        var o = Parse("--autoplay", "--screenshot", "RESULT:end.png", "--screenshot", "3:a.png", "--quit-after", "result", "--clock-factor", "12.5", "--speed", "3");
        // RESULT and result are both accepted, so case doesn't matter. Such a shot has no time of
        // its own: it carries 0 and is told apart from a shot at 0 seconds by atResult.
        Assert.Equal(new[] { new ScheduledShot(0, "end.png", atResult: true), new ScheduledShot(3, "a.png") }, o.screenshots);
        Assert.True(o.quitAfterResult);
        Assert.Null(o.quitAfter);
        Assert.Equal(12.5, o.clockFactor);
        Assert.Equal(3, o.speed);
        var plain = Parse();
        Assert.Equal((1.0, 0, false), (plain.clockFactor, plain.speed, plain.quitAfterResult));
    }

    /// <summary>
    /// Each pair is parsed alone. Some values are malformed and others merely out of range:
    /// 99999999999 is above the 32-bit limit of 2147483647, and 70000 is above the highest port,
    /// 65535.
    /// </summary>
    [Theory]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--quit-after", "soon")]
    [InlineData("--quit-after", "-1")]
    [InlineData("--quit-after", "NaN")]
    [InlineData("--screenshot", "5")]
    [InlineData("--screenshot", ":a.png")]
    [InlineData("--screenshot", "5:")]
    [InlineData("--screenshot", "x:a.png")]
    [InlineData("--screenshot", "5:a.bmp")]
    [InlineData("--server", "host")]
    [InlineData("--server", "host:")]
    [InlineData("--server", ":80")]
    [InlineData("--server", "host:70000")]
    [InlineData("--server", "host:-1")]
    [InlineData("--server", "ho st:80")]
    [InlineData("--log-level", "loud")]
    [InlineData("--log-level", "7")]
    [InlineData("--scene", " ")]
    [InlineData("--quality", "5")]
    [InlineData("--render-scale", "0.2")]
    [InlineData("--clock-factor", "0.5")]
    [InlineData("--clock-factor", "21")]
    [InlineData("--clock-factor", "fast")]
    [InlineData("--speed", "4")]
    [InlineData("--screenshot", "results:a.png")]
    public void Bad_values_are_refused_with_a_message_naming_the_option(string option, string value)
    {
        var e = Assert.Throws<UsageException>(() => Parse(option, value));
        Assert.Contains(option, e.Message);
    }

    /// <summary>
    /// Each value here may be fine by itself: --speed is refused for want of --autoplay, with which
    /// the test above accepts it. --seed and --bench-passes stand without the value they need.
    /// </summary>
    [Theory]
    [InlineData("--headless", "--screenshot", "1:a.png")]
    [InlineData("--headless", "--bench-frames", "10")]
    [InlineData("--seed")]
    [InlineData("--frobnicate")]
    [InlineData("--speed", "2")]
    [InlineData("--clock-factor", "4", "--bench-frames", "10")]
    [InlineData("--bench-passes")]
    public void Wrong_combinations_and_unknown_flags_are_refused(params string[] args) =>
        Assert.Throws<UsageException>(() => Parse(args));

    [Fact]
    public void Headless_run_of_the_demo_stops_at_the_quit_time_and_exits_cleanly()
    {
        // The folder is only named here, not created, so the cleanup first checks that the run got
        // as far as making it.
        var dir = Path.Combine(Path.GetTempPath(), "fc-play-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            // The scene name is given in lower case on purpose: the output must still show it as
            // RenderDemo.
            int code = CommandDispatcher.Run(new[] { "--headless", "--scene", "renderdemo", "--quit-after", "3", "--profile", dir }, output, new StringWriter());
            Assert.Equal(0, code);
            Assert.Contains("3.0 s simulated", output.ToString());
            Assert.Contains("scene RenderDemo", output.ToString());
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
