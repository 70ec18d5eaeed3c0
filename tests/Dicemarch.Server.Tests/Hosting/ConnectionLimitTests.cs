/*
 * Checks two parts of the server's connection limits: the arithmetic in ConnectionLimits.Derive,
 * and how often ConnectionLimitMonitor logs refusals. The monitor runs on a fake clock with a
 * captured log, so the minute between reports passes without waiting.
 */
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Tests.Backend;
using System.Diagnostics.Metrics;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Hosting;

public sealed class ConnectionLimitTests
{
    /// <summary>
    /// In the first row 1024 - 200 leaves 824, and the expected 380 is half of what remains after a
    /// further 64; 95 is a quarter of 380. The second row fits the same sums, rounded down. In the
    /// third only 20 are left, so both caps stop at the minimum, and in the fourth the explicit
    /// values win.
    /// </summary>
    [Theory]
    [InlineData(1024, 200, null, null, 95, 380)]
    [InlineData(524_288, 300, null, null, 65_490, 261_962)]
    [InlineData(300, 280, null, null, ConnectionLimits.Minimum, ConnectionLimits.Minimum)]
    [InlineData(1024, 200, 10, 20, 10, 20)]
    public void The_caps_leave_room_for_what_the_process_has_open_and_the_database(int limit, int open, int? connections, int? upgraded,
        int expectedConnections, int expectedUpgraded)
    {
        var caps = ConnectionLimits.Derive(limit, open, connections, upgraded);
        Assert.Equal((expectedConnections, expectedUpgraded), (caps.Connections, caps.UpgradedConnections));
    }

    [Fact]
    public void Refused_connections_are_reported_at_once_then_at_most_once_a_minute_with_the_count()
    {
        var time = new FakeTimeProvider();
        var log = new CapturedLog();
        using var logging = LoggerFactory.Create(builder => builder.AddProvider(log));
        using var meters = new ServiceCollection().AddMetrics().BuildServiceProvider();
        using var monitor = new ConnectionLimitMonitor(ConnectionLimits.Derive(1024, 200, null, null), meters.GetRequiredService<IMeterFactory>(), time,
            logging.CreateLogger<ConnectionLimitMonitor>());
        // The first refusal is logged at once with a count of 1; the other 499 are only counted.
        for (int i = 0; i < 500; i++) monitor.Refused(1);
        time.Advance(ConnectionLimitMonitor.ReportInterval - TimeSpan.FromSeconds(1));
        monitor.Refused(1);
        Assert.Single(log.Lines);

        time.Advance(TimeSpan.FromSeconds(1));
        // The interval is now complete, so this refusal triggers the second report: 499 + 1 + 1 =
        // 501.
        monitor.Refused(1);
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(" 1 refused since the last report", log.Lines.First());
        Assert.Contains(" 501 refused since the last report", log.Lines.Last());
    }
}
