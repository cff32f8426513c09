/*
 * Turns raw timing samples into the figures the benchmarks print, sorting a copy so that the
 * caller's list keeps its order.
 */
namespace FourCorners.Bench;

/// <summary>Median, high percentiles and worst of a set of samples.</summary>
public static class Stats
{
    /// <summary>
    /// Expects ascending input and picks the nearest rank without interpolating: for four values, p
    /// = 0.5 gives floor(1.5 + 0.5) = 2, the third value. An empty list gives NaN.
    /// </summary>
    public static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Floor(p * (sorted.Count - 1) + 0.5))];

    /// <summary>
    /// Needs at least one sample, because the worst value is read from the end of the sorted list.
    /// </summary>
    public static string Describe(List<double> samples, string unit)
    {
        var s = samples.OrderBy(x => x).ToList();
        return $"median {Percentile(s, 0.5):0.000} {unit}, p99 {Percentile(s, 0.99):0.000} {unit}, worst {s[^1]:0.000} {unit} (n={s.Count})";
    }

    public static double Median(List<double> samples) => Percentile(samples.OrderBy(x => x).ToList(), 0.5);
}
