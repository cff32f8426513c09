/*
 * Plays a batch of matches on several threads and reduces them to one summary. Worker threads draw
 * match indexes from a shared counter, play each match and store its result in that index's slot
 * under a lock. Meanwhile the calling thread walks the slots in index order, waiting for each to
 * fill, writes its record lines and adds its figures to the summary. Only the calling thread
 * touches the summary and the writer, so neither needs a lock. Sums become means after the last
 * match, and only then is the summary ready to format.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace FourCorners.Game;

/// <summary>What a run of matches came to.</summary>
public sealed class SimulationSummary
{
    public int matches, finished, threads;
    public int[] winsBySeat = Array.Empty<int>();
    public double meanTurns, meanMatchSeconds, totalEngineSeconds, wallSeconds;
    public List<string> problems = new();
    /// <summary>Mean game seconds per finished match by seat kind and phase (with phases asked for).</summary>
    public SortedDictionary<string, double> meanPhaseSeconds = new(StringComparer.Ordinal);

    public int unfinished => matches - finished;
    public double matchesPerSecond => wallSeconds > 0 ? matches / wallSeconds : 0;
    public double gameSecondsPerWallSecond => wallSeconds > 0 ? totalEngineSeconds / wallSeconds : 0;

    public string Format()
    {
        // The invariant culture keeps the decimal point the same on every machine.
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine(string.Create(ci, $"matches: {matches} (finished {finished}, unfinished {unfinished})"));
        sb.AppendLine("wins by seat: " + string.Join(", ", winsBySeat.Select((w, s) => $"seat {s}: {w}")));
        sb.AppendLine(string.Create(ci, $"mean turns: {meanTurns:0.0}"));
        sb.AppendLine(string.Create(ci, $"mean game time: {meanMatchSeconds:0.0} s"));
        sb.AppendLine(string.Create(ci, $"wall time: {wallSeconds:0.00} s on {threads} thread(s)"));
        sb.AppendLine(string.Create(ci, $"matches per second: {matchesPerSecond:0.00}"));
        // With 7200 engine seconds in 10 wall seconds on 4 threads this prints 720 and 180 per
        // thread.
        sb.AppendLine(string.Create(ci, $"game seconds per wall second: {gameSecondsPerWallSecond:0} ({gameSecondsPerWallSecond / Math.Max(1, threads):0} per thread)"));
        if (meanPhaseSeconds.Count > 0)
        {
            sb.AppendLine("where the time goes (mean game seconds per match):");
            foreach (var (phase, s) in meanPhaseSeconds) sb.AppendLine(string.Create(ci, $"  {phase}: {s:0.0} s"));
        }
        foreach (var p in problems) sb.AppendLine(p);
        return sb.ToString();
    }
}

/// <summary>
/// Plays many matches, several at once (one engine per match, each on its own thread), and writes their
/// records in match order, so the record and the summary do not depend on how many run at once.
/// </summary>
public static class SimulationRunner
{
    public static SimulationSummary Run(SimulationOptions o, TextWriter? record = null)
    {
        var results = new MatchResult[o.matches];
        // No more threads than matches: parallel 16 with 3 matches gives 3. Zero matches still
        // gives one thread, which draws index 0 and stops.
        int threads = Math.Max(1, Math.Min(o.parallel, o.matches));
        // Starts at -1 because Increment returns the new value, so the first draw is match 0.
        int next = -1;
        var gate = new object();
        Exception? fatal = null;
        var watch = Stopwatch.StartNew();

        var workers = new List<Thread>();
        for (int w = 0; w < threads; w++)
        {
            var thread = new Thread(() =>
            {
                try
                {
                    while (true)
                    {
                        int k = Interlocked.Increment(ref next);
                        if (k >= o.matches) break;
                        var r = MatchSimulator.Play(o, k);
                        lock (gate) { results[k] = r; Monitor.PulseAll(gate); }
                    }
                }
                catch (Exception e)
                {
                    // An exception escaping a thread would end the process, so it is handed to the
                    // waiting caller instead.
                    lock (gate) { fatal = e; Monitor.PulseAll(gate); }
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = $"match-{w}" };
            workers.Add(thread);
            thread.Start();
        }

        // Records go out in match order as soon as each match and all before it are done.
        var summary = new SimulationSummary { matches = o.matches, threads = threads, winsBySeat = new int[o.seats] };
        double turns = 0, seconds = 0;
        for (int k = 0; k < o.matches; k++)
        {
            MatchResult r;
            lock (gate)
            {
                while (results[k] == null && fatal == null) Monitor.Wait(gate);
                // Checked before the slot is read, so a failure ends the run even if match k is
                // done; records of earlier matches are already written.
                if (fatal != null) throw new InvalidOperationException("a simulation thread failed", fatal);
                r = results[k];
            }
            if (record != null) foreach (var line in r.lines!) record.WriteLine(line);
            // Lets the written text be collected while the results array lives on.
            r.lines = null;
            // Counts unfinished matches too, unlike the turns and seconds below.
            summary.totalEngineSeconds += r.engineSeconds;
            if (r.finished)
            {
                summary.finished++;
                // A finished match whose winner is outside the seats adds no win, so wins can
                // total less than finished.
                if (r.winner >= 0 && r.winner < o.seats) summary.winsBySeat[r.winner]++;
                turns += r.turns;
                seconds += r.matchSeconds;
                if (r.phaseSeconds != null)
                    foreach (var (phase, s) in r.phaseSeconds) summary.meanPhaseSeconds[phase] = summary.meanPhaseSeconds.GetValueOrDefault(phase) + s;
            }
            else summary.problems.Add($"match {k}: {r.problem}");
        }
        foreach (var t in workers) t.Join();
        record?.Flush();
        watch.Stop();
        summary.wallSeconds = watch.Elapsed.TotalSeconds;
        summary.meanTurns = summary.finished > 0 ? turns / summary.finished : 0;
        summary.meanMatchSeconds = summary.finished > 0 ? seconds / summary.finished : 0;
        // ToList copies the keys, since assigning during enumeration would invalidate it. A phase
        // absent from a match counts as zero: 30 s in one of 3 finished matches gives 10 s.
        foreach (var phase in summary.meanPhaseSeconds.Keys.ToList()) summary.meanPhaseSeconds[phase] /= Math.Max(1, summary.finished);
        return summary;
    }
}
