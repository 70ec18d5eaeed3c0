using System.Diagnostics.Metrics;

namespace Dicemarch.Server.Hosting;

/// <summary>
/// Tells the operator that connections are being turned away at the cap: once when it starts, then
/// at most once a minute with the count since, never a line per connection.
/// </summary>
public sealed class ConnectionLimitMonitor(ConnectionLimits limits, IMeterFactory meters, TimeProvider time, ILogger<ConnectionLimitMonitor> logger)
    : IHostedService, IDisposable
{
    public static readonly TimeSpan ReportInterval = TimeSpan.FromMinutes(1);

    private const string KestrelMeter = "Microsoft.AspNetCore.Server.Kestrel";
    private const string RejectedConnections = "kestrel.rejected_connections";

    private readonly Lock gate = new();
    private readonly MeterListener listener = new();
    private long refused;
    private DateTimeOffset? lastReport;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        listener.InstrumentPublished = (instrument, l) =>
        {
            // Only this server's Kestrel: a process (the tests, say) may run more than one.
            if (instrument.Meter.Name == KestrelMeter && instrument.Name == RejectedConnections && instrument.Meter.Scope == meters)
                l.EnableMeasurementEvents(instrument);
        };
        listener.SetMeasurementEventCallback<long>((_, value, _, _) => Refused(value));
        listener.Start();
        return Task.CompletedTask;
    }

    /// <summary>Counts refused connections; reports at once if the last report is a minute old.</summary>
    public void Refused(long count)
    {
        long total;
        lock (gate)
        {
            refused += count;
            var now = time.GetUtcNow();
            if (lastReport is { } last && now - last < ReportInterval) return;
            lastReport = now;
            (total, refused) = (refused, 0);
        }
        logger.LogWarning("Turning connections away: {Connections} HTTP and {Upgraded} WebSocket connections is the cap under the descriptor limit of {Limit}; {Count} refused since the last report, the next in a minute at the earliest",
            limits.Connections, limits.UpgradedConnections, limits.DescriptorLimit, total);
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public void Dispose() => listener.Dispose();
}
