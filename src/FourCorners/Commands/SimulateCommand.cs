using FourCorners.Game;

namespace FourCorners.Commands;

/// <summary>
/// simulate --matches N --seats 2|3|4 --rule Vietnam|International --mode friends|bots --seed S
///          [--record FILE] [--parallel P] [--idle PROBABILITY] [--speed 1|2|3] [--max-game-seconds S] [--fast-moves] [--phases]
/// Plays matches headless on the simulated clock and prints a summary.
/// </summary>
public static class SimulateCommand
{
    public const string Name = "simulate";

    public static SimulationOptions Parse(ArgReader args)
    {
        var o = new SimulationOptions
        {
            matches = Required(args.Int("--matches", -1, 1, 10_000_000), "--matches"),
            seats = Required(args.Int("--seats", -1, 2, 4), "--seats"),
            rule = args.Choice("--rule", null, "Vietnam", "International") ?? throw new UsageException("--rule is required (Vietnam or International)."),
            mode = (args.Choice("--mode", null, "friends", "bots") ?? throw new UsageException("--mode is required (friends or bots).")).ToLowerInvariant(),
        };
        var seedText = args.String("--seed") ?? throw new UsageException("--seed is required (a whole number).");
        if (!long.TryParse(seedText, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out o.seed))
            throw new UsageException($"--seed expects a whole number, got '{seedText}'.");
        o.parallel = args.Int("--parallel", Environment.ProcessorCount, 1, 1024);
        o.idle = args.Float("--idle", 0.05f, 0f, 1f);
        o.speedPresses = args.Int("--speed", 1, 1, 3) - 1;
        o.maxGameSeconds = args.Float("--max-game-seconds", o.maxGameSeconds, 1f, 1e7f);
        o.fastMoves = args.Flag("--fast-moves");
        o.phases = args.Flag("--phases");
        return o;
    }

    private static int Required(int value, string name) =>
        value >= 0 ? value : throw new UsageException($"{name} is required.");

    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        var o = Parse(args);
        var recordPath = args.String("--record");
        args.EnsureAllUsed();

        // A record that cannot be opened stops here; one that fails later (full disk) stops the run.
        using var record = recordPath == null ? null : OutputFile.Create(recordPath, "record file", throwOnFailure: true);
        var summary = SimulationRunner.Run(o, record);
        record?.Dispose();
        record?.ThrowIfFailed();
        stdout.Write(summary.Format());
        return summary.unfinished == 0 ? 0 : 1;
    }
}
