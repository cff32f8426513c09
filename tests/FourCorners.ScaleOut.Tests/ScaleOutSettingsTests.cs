/*
 * Checks how the server executable turns its command line and environment into scale-out options:
 * ServerCommandLine.Build merges the sources and ScaleOutSetup.ReadOptions validates the result.
 * The environment is passed in as a dictionary, so the tests do not depend on the real one.
 */
using FourCorners.RoomServerHost;

namespace FourCorners.ScaleOut.Tests;

/// <summary>The executable's scale-out settings: command line, environment and file say the same; bad ones are named.</summary>
public class ScaleOutSettingsTests
{
    /// <summary>
    /// A fixed 32-byte key: byte i is i * 7 + 1, running from 1 to 218, so no value overflows a
    /// byte.
    /// </summary>
    private static readonly string Key = Convert.ToBase64String(new byte[32].Select((_, i) => (byte)(i * 7 + 1)).ToArray());

    [Fact]
    public void Command_line_and_environment_set_the_same_settings_and_the_key_comes_only_from_outside_the_command_line()
    {
        var fromArgs = ScaleOutSetup.ReadOptions(ServerCommandLine.Build(
            ["--redis", "10.0.0.5:6379", "--public-address", "play.example:5055", "--server-id", "eu-1", "--key-prefix", "fc-eu:"],
            new Dictionary<string, string> { ["FOURCORNERS_SERVER_ScaleOut__TicketKey"] = Key }));
        var fromEnvironment = ScaleOutSetup.ReadOptions(ServerCommandLine.Build([], new Dictionary<string, string>
        {
            ["FOURCORNERS_SERVER_ScaleOut__Redis"] = "10.0.0.5:6379",
            ["FOURCORNERS_SERVER_ScaleOut__PublicAddress"] = "play.example:5055",
            ["FOURCORNERS_SERVER_ScaleOut__ServerId"] = "eu-1",
            ["FOURCORNERS_SERVER_ScaleOut__KeyPrefix"] = "fc-eu:",
            ["FOURCORNERS_SERVER_ScaleOut__TicketKey"] = Key,
        }));
        foreach (var o in new[] { fromArgs, fromEnvironment })
            Assert.Equal(("10.0.0.5:6379", "play.example:5055", "eu-1", "fc-eu:", Key), (o.Redis, o.PublicAddress, o.EffectiveServerId, o.KeyPrefix, o.TicketKey));
        // The key has no command-line option, so trying one must fail as unknown and not be passed
        // over.
        var e = Assert.Throws<ArgumentException>(() => ServerCommandLine.Build(["--ticket-key", Key]));
        Assert.Contains("unknown option '--ticket-key'", e.Message);
    }

    [Fact]
    public void Without_redis_nothing_is_asked_for()
    {
        var o = ScaleOutSetup.ReadOptions(ServerCommandLine.Build([], new Dictionary<string, string>()));
        // The empty setup lacks a key and a public address too, yet reading it must not throw:
        // those are demanded only once Redis is set.
        Assert.False(o.Enabled);
    }

    [Theory]
    [InlineData("--redis", "nohost", "bad Redis address 'nohost' (HOST:PORT)")]
    [InlineData("--public-address", "x:0", "bad public address 'x:0' (HOST:PORT)")]
    [InlineData("--server-id", "two words", "the server id must be at most 48 characters without spaces")]
    public void Bad_settings_are_named(string option, string value, string message)
    {
        var args = new List<string> { "--redis", "127.0.0.1:6379", "--public-address", "127.0.0.1:5055" };
        int i = args.IndexOf(option);
        // Starts from valid arguments and spoils one. An option already present gets its value
        // replaced, so "--redis" changes args[1]; "--server-id" is not in the list and is appended
        // with its value.
        if (i >= 0) args[i + 1] = value; else args.AddRange([option, value]);
        var e = Assert.Throws<ArgumentException>(() => ScaleOutSetup.ReadOptions(ServerCommandLine.Build(args.ToArray(),
            new Dictionary<string, string> { ["FOURCORNERS_SERVER_ScaleOut__TicketKey"] = Key })));
        Assert.Equal(message, e.Message);
    }
}
