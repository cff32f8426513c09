/*
 * Throws a simulated die many times and reports whether its faces come up evenly, with timing,
 * physics and memory figures beside the verdict. Run reads its options, makes one uncounted throw
 * on a DiceThrowBench, then tallies each further throw by face and by the pair it forms with the
 * throw before. Statistics turns the two tallies into chi-square values. The exit code is 0 for a
 * pass and 1 for a failure, so a script can use it.
 */
using System.Diagnostics;
using System.Globalization;
using FourCorners.Game;

namespace FourCorners.Commands;

/// <summary>
/// dice-fairness [--throws N] [--seed S] [--fast-moves]: throws the die N times in a row with the game's own throw code
/// (each throw from where the last one left it) and tests the faces against a fair die.
/// </summary>
public static class DiceFairnessCommand
{
    /// <summary>Chi-square with 5 degrees of freedom that p = 0.001 cuts off.</summary>
    public const double Critical001 = 20.515;

    public static int Run(ArgReader args, TextWriter stdout, TextWriter stderr)
    {
        int throws = args.Int("--throws", 6000, 6, 10_000_000);
        int seed = args.Int("--seed", 1);
        bool verbose = args.Flag("--verbose");
        bool fastMoves = args.Flag("--fast-moves");
        args.EnsureAllUsed();

        var watch = Stopwatch.StartNew();
        var bench = new DiceThrowBench(seed, fastMoves: fastMoves);
        // This throw is left out of the tallies, and it comes before the two baselines below, so
        // what it allocates does not count in bytesPerStep.
        bench.Throw();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long stepsBefore = bench.engine.Time.fixedStepCount;
        var counts = new long[6];
        // Row is the face before, column the face after, both less one: a 3 followed by a 5 adds
        // one to pairs[2, 4].
        var pairs = new long[6, 6];
        int previous = -1;
        double totalSeconds = 0, maxSeconds = 0;
        int unread = 0;
        for (int i = 0; i < throws; i++)
        {
            var (value, seconds, read) = bench.Throw();
            // The range test also protects the array indexes below.
            if (!read || value < 1 || value > 6)
            {
                unread++;
                if (verbose)
                {
                    var rb = bench.dice.rigidBody;
                    stderr.WriteLine($"throw {i}: no read after {seconds:0.0} s, status {bench.dice.statusDice}, at {bench.dice.transform.localPosition}, speed {rb!.velocity.Length():0.000}, spin {rb.angularVelocity.Length():0.000}, rest timer {bench.checkDice.timeCheck:0.00}");
                }
                // Breaks the chain, so the throws on either side of an unread one are not counted
                // as neighbours: 3, unread, 5 adds no pair.
                previous = -1;
                continue;
            }
            counts[value - 1]++;
            if (previous > 0) pairs[previous - 1, value - 1]++;
            previous = value;
            // Only throws that were read add their time, which is why the mean further down
            // divides by n and not by throws.
            totalSeconds += seconds;
            maxSeconds = Math.Max(maxSeconds, seconds);
        }
        watch.Stop();
        // At least one step is assumed, to avoid dividing by zero.
        double bytesPerStep = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / (double)Math.Max(1, bench.engine.Time.fixedStepCount - stepsBefore);

        long n = counts.Sum();
        // By the usual formula, 6000 reads expect 1000 per face; counts of 1050, 950 and four
        // times 1000 give 2.5 + 2.5 = 5.0, well under the critical 20.515.
        var (chi, p) = Statistics.ChiSquareUniform(counts);
        var inv = CultureInfo.InvariantCulture;
        stdout.WriteLine($"throws: {throws}  seed: {seed}  read: {n}  unread: {unread}{(fastMoves ? "  fast moves: the throw plays " + bench.dice.tempo.StepsPerFixedStep.ToString(CultureInfo.InvariantCulture) + " physics steps per fixed step" : "")}");
        for (int v = 1; v <= 6; v++)
            stdout.WriteLine(string.Format(inv, "  face {0}: {1,6}  ({2:0.000})", v, counts[v - 1], n > 0 ? counts[v - 1] / (double)n : 0));
        stdout.WriteLine(string.Format(inv, "chi-square (5 dof): {0:0.000}  p-value: {1:0.0000}  critical at p=0.001: {2}", chi, p, Critical001));
        // The 25 degrees of freedom are (6 - 1) x (6 - 1). This result is printed for the reader
        // and has no part in the verdict.
        var (chiPairs, pPairs) = Statistics.ChiSquareIndependence(pairs);
        stdout.WriteLine(string.Format(inv, "each throw against the one before (6x6, 25 dof): chi-square {0:0.000}  p-value: {1:0.0000}", chiPairs, pPairs));
        stdout.WriteLine(string.Format(inv, "mean time from throw to read: {0:0.000} s (the pushes take {2:0.00} s; longest {1:0.00} s)", n > 0 ? totalSeconds / n : 0, maxSeconds, bench.dice.tempo.GameSeconds(Dice.PushInterval)));
        stdout.WriteLine($"re-throws: first-throw no face {bench.checkDice.countNoFaceRethrow}, at rest showing no face {bench.checkDice.countStuckRethrow}");
        stdout.WriteLine(string.Format(inv, "die left the tray: {0}  (deepest momentary overlap with a wall, the floor or the lid: {1:0.000})", bench.framesOutside > 0 ? $"yes, {bench.framesOutside} frames" : "never", bench.worstOverlap));
        // Game time and wall time both include the uncounted first throw and the setup of the
        // bench.
        double game = bench.engine.Time.time;
        stdout.WriteLine(string.Format(inv, "game time: {0:0.0} s  wall time: {1:0.00} s  game seconds per wall second: {2:0}  physics steps run/skipped: {3}/{4}",
            game, watch.Elapsed.TotalSeconds, game / Math.Max(1e-9, watch.Elapsed.TotalSeconds),
            (bench.engine.Physics as FourCorners.Engine.PhysicsWorld)?.StepsSimulated, (bench.engine.Physics as FourCorners.Engine.PhysicsWorld)?.StepsSkipped));
        if (bench.engine.Physics is FourCorners.Engine.PhysicsWorld pw && pw.StepsSimulated > 0)
            stdout.WriteLine(string.Format(inv, "solver: {0:0.0} us per simulated step; managed memory allocated: {1:0.0} bytes per fixed step (throw sequences included)",
                pw.SolverTicks * 1e6 / Stopwatch.Frequency / pw.StepsSimulated, bytesPerStep));
        // All three conditions must hold: a single unread throw, or one frame outside the tray,
        // fails the run however even the faces are. At this threshold a perfectly fair die would
        // still fail the chi-square part in about one run of a thousand, so a lone failure is
        // worth repeating with another seed.
        bool pass = unread == 0 && chi <= Critical001 && bench.framesOutside == 0;
        stdout.WriteLine(pass ? "result: FAIR (p >= 0.001)" : "result: NOT FAIR (p < 0.001, an unread throw, or the die left its tray)");
        return pass ? 0 : 1;
    }
}
