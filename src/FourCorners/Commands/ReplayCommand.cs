using FourCorners.Engine;
using FourCorners.Game;
using FourCorners.Play;

namespace FourCorners.Commands;

/// <summary>
/// replay FILE [--match N] [play options]: plays a recorded match (as simulate or --record write it) in the
/// window from its record, with its own pause and speed controls (Space, the right arrow). The profile is
/// not opened: the replay keeps everything in memory. Window options as for play (--screenshot,
/// --quit-after, --width, --height, --quality, --headless).
/// </summary>
public static class ReplayCommand
{
    public const string Name = "replay";

    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var path = args.Positional() ?? throw new UsageException("replay needs the record file: fourcorners replay FILE [--match N].");
        int? match = args.String("--match") is string m
            ? int.TryParse(m, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int k) && k >= 0
                ? k : throw new UsageException($"--match expects a match number (0 or more), got '{m}'.")
            : null;
        var options = PlayOptions.Parse(args);
        args.EnsureAllUsed();
        if (options.scene != null || options.autoplay || options.recordFile != null || options.profileDir != null || options.friend != null)
            throw new UsageException("replay takes no --scene, --autoplay, --record, --profile or --friend.");
        if (!File.Exists(path)) throw new UsageException($"no record file '{path}'.");
        foreach (var shot in options.screenshots) OutputFile.CheckWritable(shot.path, "picture");

        ReplayRecord? record;
        try
        {
            record = ReplayRecord.FromLines(ReplayRecord.ReadLines(path), match);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            stderr.WriteLine($"fourcorners: cannot read '{path}': {e.Message}");
            return 1;
        }
        if (record == null)
        {
            stderr.WriteLine(match == null ? $"fourcorners: '{path}' holds no match." : $"fourcorners: '{path}' holds no match {match}.");
            return 1;
        }

        var engine = new GameEngine(new EngineOptions { Seed = (int)record.seed, Store = new InMemoryKeyValueStore(), LogLevel = options.logLevel });
        engine.Log.Sink = (level, line) => stderr.WriteLine($"[{level}] {line}");
        PlaySetup.Install(engine);
        using (EngineContext.Enter(engine))
        {
            ReplayScene.Register(engine, record);
            engine.Scenes.LoadNow(ReplayScene.Name);
        }
        stdout.WriteLine($"replaying match {record.match} of {path}: {record.rule}, {record.seats} seats, {record.mode}, {record.events.Count} events (Space pauses, the right arrow changes the speed)");
        var runner = new GameHostRunner(engine, options, stdout, stderr);
        return options.headless ? runner.RunHeadless() : runner.RunWindow();
    }
}
