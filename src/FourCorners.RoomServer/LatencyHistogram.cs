/*
 * Counts latencies in fixed-width buckets; subtracting an earlier copy isolates a time span, and
 * percentiles come from the summed buckets of several histograms.
 */
namespace FourCorners.RoomServerHost;

/// <summary>Latencies in 10 µs buckets up to 2 s; one per worker thread, merged for the report.</summary>
internal sealed class LatencyHistogram
{
    private const int BucketMicros = 10;
    private readonly long[] buckets = new long[200_000];
    public long Count;

    public void Add(int micros)
    {
        // Negative values land in bucket 0, and 2 s or more in the last.
        int b = Math.Clamp(micros / BucketMicros, 0, buckets.Length - 1);
        buckets[b]++;
        Count++;
    }

    public LatencyHistogram Copy()
    {
        var h = new LatencyHistogram();
        Array.Copy(buckets, h.buckets, buckets.Length);
        // Summed from the copied buckets, so the total matches them even if Add runs meanwhile.
        h.Count = h.buckets.Sum();
        return h;
    }

    public LatencyHistogram Minus(LatencyHistogram before)
    {
        var h = new LatencyHistogram();
        for (int i = 0; i < buckets.Length; i++) h.buckets[i] = buckets[i] - before.buckets[i];
        h.Count = h.buckets.Sum();
        return h;
    }

    public static double Percentile(IReadOnlyList<LatencyHistogram> all, double p)
    {
        long total = all.Sum(h => h.Count);
        if (total == 0) return double.NaN;
        // Rank of the wanted sample: 5 samples at p 0.5 give 3; if the third sits in bucket 7, the
        // result is its middle, 0.075 ms.
        long target = (long)Math.Ceiling(total * p);
        long seen = 0;
        for (int i = 0; i < all[0].buckets.Length; i++)
        {
            foreach (var h in all) seen += h.buckets[i];
            if (seen >= target) return (i + 0.5) * BucketMicros / 1000.0;
        }
        return double.PositiveInfinity;
    }
}
