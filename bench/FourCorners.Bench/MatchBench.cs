using System.Diagnostics;
using FourCorners.Game;

namespace FourCorners.Bench;

/// <summary>
/// Speed of whole bot matches played headless, as the simulator plays them (seat 0 by the automatic
/// player, the other seats by bots). One core: game seconds per wall second of single matches played one
/// after another on this thread. All cores: matches per second of a simulator run at each --parallel value.
/// The CPU time per match at each --parallel value shows the scaling even on a machine shared with
/// other work: it stays flat when the matches do not slow each other down.
/// match [--seats 4] [--rule Vietnam|International] [--matches N] [--parallel 1,2,4,8,15] [--batch M] [--speed 1|2|3]
/// </summary>
public static class MatchBench
{
    public static int Run(string[] args)
    {
        int seats = 4, matches = 12, batchPerThread = 4, speed = 1;
        string rule = "Vietnam";
        var parallel = new List<int> { 1, 2, 4, 8, Environment.ProcessorCount };
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seats": seats = int.Parse(args[i + 1]); break;
                case "--rule": rule = args[i + 1]; break;
                case "--matches": matches = int.Parse(args[i + 1]); break;
                case "--batch": batchPerThread = int.Parse(args[i + 1]); break;
                case "--speed": speed = int.Parse(args[i + 1]); break;
                case "--parallel": parallel = args[i + 1].Split(',').Select(int.Parse).ToList(); break;
                default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
            }
        }
        var o = new SimulationOptions { seats = seats, rule = rule, mode = "bots", seed = 1, matches = 1, speedPresses = speed - 1 };

        // Warm-up: the JIT settles on optimised code for the whole match loop.
        for (int k = 0; k < 2; k++) MatchSimulator.Play(o, 1000 + k);

        var ratios = new List<double>();
        var wall = new List<double>();
        double gameTotal = 0, wallTotal = 0;
        int unfinished = 0;
        for (int k = 0; k < matches; k++)
        {
            var sw = Stopwatch.StartNew();
            var r = MatchSimulator.Play(o, k);
            sw.Stop();
            if (!r.finished) unfinished++;
            ratios.Add(r.engineSeconds / sw.Elapsed.TotalSeconds);
            wall.Add(sw.Elapsed.TotalMilliseconds);
            gameTotal += r.engineSeconds;
            wallTotal += sw.Elapsed.TotalSeconds;
        }
        Console.WriteLine($"{seats}-seat {rule} bot match at speed x{speed}, one thread, {matches} matches ({unfinished} unfinished):");
        Console.WriteLine($"  game seconds per wall second: {Stats.Describe(ratios, "x")}; overall {gameTotal / wallTotal:0}");
        Console.WriteLine($"  wall time per match: {Stats.Describe(wall, "ms")}; mean game time {gameTotal / matches:0} s");

        Console.WriteLine($"simulator runs ({batchPerThread} matches per thread), {Environment.ProcessorCount} cores:");
        double single = 0, singleCpu = 0;
        var process = System.Diagnostics.Process.GetCurrentProcess();
        foreach (int p in parallel)
        {
            o.parallel = p;
            o.matches = p * batchPerThread;
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var s = SimulationRunner.Run(o);
            process.Refresh();
            double cpuPerMatch = (process.TotalProcessorTime - cpuBefore).TotalSeconds / o.matches;
            if (p == parallel[0]) { single = s.matchesPerSecond / p; singleCpu = cpuPerMatch; }
            Console.WriteLine($"  --parallel {p,2}: {s.matchesPerSecond,7:0.00} matches/s, {s.gameSecondsPerWallSecond,8:0} game s per wall s, " +
                $"speed-up {s.matchesPerSecond / single:0.0} (ideal {p}); CPU {cpuPerMatch:0.00} s per match ({singleCpu / cpuPerMatch * 100:0}% of one thread's efficiency), unfinished {s.unfinished}");
        }
        return 0;
    }
}
