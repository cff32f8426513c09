using System.Globalization;
using FourCorners.Engine;

namespace FourCorners.Play;

/// <summary>A screenshot to save this many real seconds after start, or once the match's result screen is up.</summary>
public readonly record struct ScheduledShot(double seconds, string path, bool atResult = false);

/// <summary>The options of the play command, read and checked from the command line.</summary>
public sealed class PlayOptions
{
    public string? scene;
    public bool autoplay;
    public List<ScheduledShot> screenshots = new();
    public double? quitAfter;
    /// <summary>Quit once the match's result screen has been shown (and its pictures saved).</summary>
    public bool quitAfterResult;
    /// <summary>The game's clock runs this many times faster than the wall clock (unattended runs).</summary>
    public double clockFactor = 1;
    /// <summary>Match speed (1-3) the automatic player sets with the speed button; 0 leaves it.</summary>
    public int speed;
    public int seed = 1;
    public bool seedGiven;
    public string? recordFile;
    public bool headless;
    public string? profileDir;
    public LogLevel logLevel = LogLevel.Warning;
    /// <summary>"create" for a room for a friend, or the normalised code of a friend's room to join; null for a random search.</summary>
    public string? friend;
    public string serverHost = null!; // filled when the object is built, before any use
    public int serverPort;
    /// <summary>Benchmark: draw this many frames uncapped and print the frame times.</summary>
    public int benchFrames;
    public bool benchPasses;
    /// <summary>Benchmark overrides of the graphics settings (applied after every scene start).</summary>
    public int? quality;
    public float? renderScale;
    public int width = 1280, height = 720;
    /// <summary>Chance that a load of the house-ads service fails; null keeps the service's own (0.15).</summary>
    public double? adsFailure;

    public static PlayOptions Parse(ArgReader args)
    {
        var o = new PlayOptions
        {
            scene = args.String("--scene"),
            autoplay = args.Flag("--autoplay"),
            headless = args.Flag("--headless"),
            recordFile = args.String("--record"),
            profileDir = args.String("--profile"),
        };
        if (o.scene != null && o.scene.Trim().Length == 0) throw new UsageException("--scene needs a scene name.");
        foreach (var s in args.All("--screenshot")) o.screenshots.Add(ParseShot(s));
        var quit = args.String("--quit-after");
        if (quit != null && string.Equals(quit, "result", StringComparison.OrdinalIgnoreCase)) o.quitAfterResult = true;
        else if (quit != null) o.quitAfter = ParseSeconds("--quit-after", quit);
        var factor = args.String("--clock-factor");
        if (factor != null) o.clockFactor = ParseFloat("--clock-factor", factor, 1f, MaxClockFactor);
        o.speed = args.Int("--speed", 0, 1, 3);
        var seed = args.String("--seed");
        if (seed != null)
        {
            if (!int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.seed))
                throw new UsageException($"--seed expects a whole number, got '{seed}'.");
            o.seedGiven = true;
        }
        var level = args.String("--log-level");
        if (level != null && !EngineLog.TryParse(level, out o.logLevel))
            throw new UsageException($"--log-level must be one of {string.Join(", ", Enum.GetNames<LogLevel>()).ToLowerInvariant()}; got '{level}'.");
        var server = args.String("--server");
        if (server != null) (o.serverHost, o.serverPort) = ParseServer(server);
        var friend = args.String("--friend");
        if (friend != null)
        {
            if (string.Equals(friend.Trim(), "create", StringComparison.OrdinalIgnoreCase)) o.friend = "create";
            else o.friend = Engine.Network.RoomCode.Normalise(friend, out var problem)
                ?? throw new UsageException($"--friend expects 'create' or a room code; '{friend}': {problem}");
            if (o.scene != null && !string.Equals(o.scene, "GameplayOnline", StringComparison.OrdinalIgnoreCase))
                throw new UsageException("--friend plays online; it cannot be used with another --scene.");
            o.scene = "GameplayOnline";
        }
        o.benchFrames = args.Int("--bench-frames", 0, 0, 1_000_000);
        o.benchPasses = args.Flag("--bench-passes");
        var q = args.String("--quality");
        if (q != null) o.quality = ParseInt("--quality", q, 0, 4);
        var failure = args.String("--ads-failure");
        if (failure != null) o.adsFailure = ParseFloat("--ads-failure", failure, 0f, 1f);
        var rs = args.String("--render-scale");
        if (rs != null) o.renderScale = ParseFloat("--render-scale", rs, 0.5f, 1f);
        o.width = args.Int("--width", 1280, 320, 7680);
        o.height = args.Int("--height", 720, 180, 4320);
        if (o.recordFile != null && o.recordFile.Trim().Length == 0) throw new UsageException("--record needs a file name.");
        if (o.profileDir != null && o.profileDir.Trim().Length == 0) throw new UsageException("--profile needs a directory.");
        if (o.headless && o.screenshots.Count > 0) throw new UsageException("--screenshot needs the window; it cannot be used with --headless.");
        if (o.speed > 0 && !o.autoplay) throw new UsageException("--speed is set by the automatic player; use it with --autoplay.");
        if (o.clockFactor > 1 && o.benchFrames > 0) throw new UsageException("--clock-factor cannot be used with --bench-frames (the benchmark draws one game frame per picture).");
        if (o.benchPasses && o.benchFrames == 0) throw new UsageException("--bench-passes times the passes of --bench-frames; use it with --bench-frames N.");
        if (o.headless && o.benchFrames > 0) throw new UsageException("--bench-frames measures the window; it cannot be used with --headless.");
        return o;
    }

    /// <summary>Fastest clock of --clock-factor: beyond it the network's real-time delays swamp the game's short windows.</summary>
    public const float MaxClockFactor = 20f;

    /// <summary>"SECONDS:FILE", e.g. "4.5:docs/intro.png", or "result:FILE" for the match's result screen.</summary>
    public static ScheduledShot ParseShot(string value)
    {
        int colon = value.IndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
            throw new UsageException($"--screenshot expects SECONDS:FILE or result:FILE (for example 5:shot.png), got '{value}'.");
        var when = value[..colon];
        bool atResult = string.Equals(when, "result", StringComparison.OrdinalIgnoreCase);
        double seconds = atResult ? 0 : ParseSeconds("--screenshot", when);
        var path = value[(colon + 1)..];
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--screenshot saves PNG pictures; the file name must end in .png, got '{path}'.");
        return new ScheduledShot(seconds, path, atResult);
    }

    public static double ParseSeconds(string option, string s)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v) || double.IsInfinity(v))
            throw new UsageException($"{option} expects a number of seconds, got '{s}'.");
        if (v < 0 || v > 86400) throw new UsageException($"{option} must be between 0 and 86400 seconds, got {s}.");
        return v;
    }

    /// <summary>"HOST:PORT" with a port from 1 to 65535; IPv6 hosts go in brackets ("[::1]:9050").</summary>
    public static (string host, int port) ParseServer(string value)
    {
        int colon = value.LastIndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
            throw new UsageException($"--server expects HOST:PORT, got '{value}'.");
        var host = value[..colon];
        if (host.StartsWith('[') && host.EndsWith(']')) host = host[1..^1];
        if (FourCorners.Net.Client.NetworkSettings.CheckHost(host) is string bad)
            throw new UsageException($"--server: {bad}.");
        if (!int.TryParse(value[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port < 1 || port > 65535)
            throw new UsageException($"--server port must be a number from 1 to 65535, got '{value[(colon + 1)..]}'.");
        return (host, port);
    }

    private static int ParseInt(string option, string s, int min, int max)
    {
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
            throw new UsageException($"{option} must be a whole number from {min} to {max}, got '{s}'.");
        return v;
    }

    private static float ParseFloat(string option, string s, float min, float max)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || float.IsNaN(v) || v < min || v > max)
            throw new UsageException($"{option} must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, got '{s}'.");
        return v;
    }
}
