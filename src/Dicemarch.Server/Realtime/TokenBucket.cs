namespace Dicemarch.Server.Realtime;

/// <summary>Allows a burst of takes, then a steady rate; time comes from the caller's clock.</summary>
public sealed class TokenBucket(int capacity, double perSecond, long startTimestamp, long timestampFrequency)
{
    private double tokens = capacity;
    private long last = startTimestamp;

    /// <summary>Takes one token at <paramref name="timestamp"/>; false when the bucket is empty.</summary>
    public bool TryTake(long timestamp)
    {
        double elapsed = (timestamp - last) / (double)timestampFrequency;
        last = timestamp;
        tokens = Math.Min(capacity, tokens + Math.Max(0, elapsed) * perSecond);
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
