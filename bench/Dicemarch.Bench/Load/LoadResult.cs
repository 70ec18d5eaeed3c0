/*
 * Gathers one run's figures, with the counts and percentiles read from the histogram when From is
 * called, so a later Reset does not change them.
 */
namespace Dicemarch.Bench.Load;

/// <summary>What one traffic run measured.</summary>
public sealed record LoadResult(
    int ClientsConnected,
    int FailedSignIns,
    int FullRooms,
    long EventsRaised,
    long EventsDelivered,
    double Seconds,
    double P50Ms,
    double P99Ms,
    double MaxMs,
    long ServerPeakBytes,
    long ServerBytesPerConnection)
{
    public double DeliveredPerSecond => EventsDelivered / Seconds;

    /// <summary>
    /// Memory growth is shared among the connections: from 100 MB to 300 MB with 200 connected
    /// gives 1 MB each. No connections, or a peak below the baseline, gives 0.
    /// </summary>
    public static LoadResult From(int connected, int failed, int fullRooms, long raised, LatencyHistogram latency, double seconds, long baseline, long peak) =>
        new(connected, failed, fullRooms, raised, latency.Count, seconds,
            latency.PercentileMilliseconds(50), latency.PercentileMilliseconds(99), latency.MaxMilliseconds,
            peak, connected == 0 ? 0 : Math.Max(0, peak - baseline) / connected);
}
