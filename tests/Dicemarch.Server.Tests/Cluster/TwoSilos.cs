using Dicemarch.Server.Tests.Realtime;
using Dicemarch.Server.Tests.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>
/// Two silos of one cluster on the test Redis (DICEMARCH_TEST_REDIS, see .ci/redis.sh) and the test
/// PostgreSQL. Without either the tests skip, unless DICEMARCH_REQUIRE_REDIS=1 or
/// DICEMARCH_REQUIRE_POSTGRES=1 makes that a failure.
/// </summary>
public class TwoSilos : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-tests", "cluster-" + Guid.NewGuid().ToString("N"));
    private PostgresTestDatabase? database;

    public string? SkipReason { get; private set; }

    public ClusterSilo One { get; private set; } = null!;

    public ClusterSilo Two { get; private set; } = null!;

    public FakeTimeProvider Time { get; } = new();

    public ChosenSeeds Seeds { get; } = new();

    public RecordingLedger Ledger { get; } = new();

    public async Task InitializeAsync()
    {
        string? redis = Environment.GetEnvironmentVariable("DICEMARCH_TEST_REDIS");
        if (string.IsNullOrWhiteSpace(redis))
        {
            if (Environment.GetEnvironmentVariable("DICEMARCH_REQUIRE_REDIS") == "1")
                throw new InvalidOperationException("DICEMARCH_REQUIRE_REDIS=1 but DICEMARCH_TEST_REDIS is not set.");
            SkipReason = "DICEMARCH_TEST_REDIS is not set.";
            return;
        }
        (database, SkipReason) = await PostgresTestDatabase.CreateAsync();
        if (database is null) return;
        // A cluster of its own on the shared Redis: silos of other test runs are not its members.
        string clusterId = "test-" + Guid.NewGuid().ToString("N");
        One = new ClusterSilo(folder, database.ConnectionString, redis, clusterId, Time, Seeds, Ledger);
        Prepare(One);
        await One.InitializeAsync();
        Two = new ClusterSilo(folder, database.ConnectionString, redis, clusterId, Time, Seeds, Ledger);
        Prepare(Two);
        await Two.InitializeAsync();
    }

    /// <summary>Changes a silo's options or services before it starts.</summary>
    protected virtual void Prepare(ClusterSilo silo)
    {
    }

    public async Task DisposeAsync()
    {
        if (database is null) return;
        if (Two is not null) await Two.ShutDownAsync();
        if (One is not null) await One.ShutDownAsync();
        await database.DropAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
