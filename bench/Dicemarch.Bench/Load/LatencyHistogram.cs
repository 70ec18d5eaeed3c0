using System.Diagnostics;

namespace Dicemarch.Bench.Load;

/// <summary>Relay latencies in 10 microsecond buckets up to 10 s, safe to record from any thread.</summary>
public sealed class LatencyHistogram
{
    private const long BucketMicros = 10;
    private readonly long[] buckets = new long[1_000_000];
    private long count;
    private long maxMicros;
    private long acceptFrom;

    public long Count => Interlocked.Read(ref count);

    /// <summary>Records the time from <paramref name="sentTimestamp"/> (a <see cref="Stopwatch"/> timestamp) to now.</summary>
    public void Record(long sentTimestamp)
    {
        // Late arrivals of an earlier step are not this step's deliveries.
        if (sentTimestamp < Interlocked.Read(ref acceptFrom)) return;
        long micros = (long)Stopwatch.GetElapsedTime(sentTimestamp).TotalMicroseconds;
        Interlocked.Increment(ref buckets[Math.Clamp(micros / BucketMicros, 0, buckets.Length - 1)]);
        Interlocked.Increment(ref count);
        long seen;
        while (micros > (seen = Interlocked.Read(ref maxMicros)) && Interlocked.CompareExchange(ref maxMicros, micros, seen) != seen) { }
    }

    /// <summary>Forgets everything recorded; from now on only events sent at or after <paramref name="sentFrom"/> count.</summary>
    public void Reset(long sentFrom = 0)
    {
        Interlocked.Exchange(ref acceptFrom, sentFrom);
        Array.Clear(buckets);
        Interlocked.Exchange(ref count, 0);
        Interlocked.Exchange(ref maxMicros, 0);
    }

    public double MaxMilliseconds => Interlocked.Read(ref maxMicros) / 1000.0;

    public double PercentileMilliseconds(double percentile)
    {
        long total = Count;
        if (total == 0) return 0;
        long rank = (long)Math.Ceiling(total * percentile / 100.0), seen = 0;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank) return (i + 1) * BucketMicros / 1000.0;
        }
        return MaxMilliseconds;
    }
}
