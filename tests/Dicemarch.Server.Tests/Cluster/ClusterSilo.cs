using Dicemarch.Server.Cluster;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Tests.Realtime;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>
/// One server process of a test cluster, run inside the test process: a real server on a loopback
/// port that is also a silo. The silos of one cluster share its data folder (so a ticket of one
/// verifies on another), its store, and the rooms' clock, seeds and ledger the test holds.
/// </summary>
public sealed class ClusterSilo : RealtimeServer
{
    private readonly FakeTimeProvider roomTime;
    private readonly MatchSeeds seeds;
    private readonly IMatchLedger ledger;

    public ClusterSilo(string dataDirectory, string postgres, string redis, string clusterId, FakeTimeProvider roomTime, MatchSeeds seeds, IMatchLedger ledger)
    {
        (this.roomTime, this.seeds, this.ledger) = (roomTime, seeds, ledger);
        Options.DataDirectory = dataDirectory;
        (Options.Database, Options.DatabaseConnection) = ("postgres", postgres);
        (Options.Cluster, Options.ClusterConnection, Options.ClusterId) = (ClusterMode.Redis, redis, clusterId);
    }

    public bool Stopped { get; private set; }

    /// <summary>Services the test adds or replaces after the silo's own.</summary>
    public Action<IServiceCollection>? ExtraServices { get; set; }

    protected override void ConfigureServices(IServiceCollection services)
    {
        // Only the rooms' matches run on the test's clock: Orleans keeps real time.
        services.AddSingleton(new RoomClock(roomTime));
        services.AddSingleton(seeds);
        services.AddSingleton(ledger);
        ExtraServices?.Invoke(services);
    }

    protected override void ConfigureLogging(ILoggingBuilder logging)
    {
        base.ConfigureLogging(logging);
        logging.AddFilter("Orleans", LogLevel.Warning).AddFilter("Microsoft.Orleans", LogLevel.Warning);
    }

    /// <summary>Stops this silo as a process that is shut down would stop.</summary>
    public async Task StopAsync()
    {
        Stopped = true;
        await Host.DisposeAsync();
    }

    public async Task ShutDownAsync()
    {
        if (!Stopped) await Host.DisposeAsync();
    }
}
