namespace Swishmark.Rooms.Bench;

/// <summary>Round trips in 10-microsecond buckets up to half a second; mergeable across worker processes.</summary>
public sealed class LatencyHistogram
{
    private const int BucketMicros = 10;
    private const int Buckets = 50_000;
    private readonly long[] counts = new long[Buckets + 1]; // the last one holds everything slower

    public void Add(TimeSpan elapsed)
    {
        var bucket = (int)Math.Min(Buckets, elapsed.Ticks / (TimeSpan.TicksPerMillisecond / 1000 * BucketMicros));
        Interlocked.Increment(ref counts[bucket]);
    }

    public long Count => counts.Sum();

    public void Clear() => Array.Clear(counts);

    /// <summary>The upper edge of the bucket holding the quantile, in milliseconds.</summary>
    public double Quantile(double q)
    {
        var total = Count;
        if (total == 0) return double.NaN;
        var rank = (long)Math.Ceiling(q * total);
        long seen = 0;
        for (var i = 0; i < counts.Length; i++)
        {
            seen += counts[i];
            if (seen >= Math.Max(1, rank)) return (i + 1) * BucketMicros / 1000.0;
        }
        return double.PositiveInfinity;
    }

    /// <summary>"bucket:count" pairs of the buckets in use.</summary>
    public string Encode() => string.Join(' ', counts.Select((c, i) => (c, i)).Where(p => p.c > 0).Select(p => $"{p.i}:{p.c}"));

    public void Merge(string encoded)
    {
        foreach (var pair in encoded.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = pair.IndexOf(':');
            counts[int.Parse(pair[..colon])] += long.Parse(pair[(colon + 1)..]);
        }
    }
}
