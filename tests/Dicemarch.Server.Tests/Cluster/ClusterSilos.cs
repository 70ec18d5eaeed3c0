using Dicemarch.Server.Tests.Hosting;
using Dicemarch.Server.Tests.Realtime;
using Dicemarch.Server.Tests.Storage;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Cluster;

/// <summary>
/// Silos of one cluster on the test Redis (DICEMARCH_TEST_REDIS, see .ci/redis.sh) and the test
/// PostgreSQL, started one after the other. Without either the tests skip, unless
/// DICEMARCH_REQUIRE_REDIS=1 or DICEMARCH_REQUIRE_POSTGRES=1 makes that a failure.
/// </summary>
public abstract class ClusterSilos(int count) : IAsyncLifetime
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-tests", "cluster-" + Guid.NewGuid().ToString("N"));
    private readonly List<ClusterSilo> silos = [];
    private PostgresTestDatabase? database;
    private string redis = "";
    private string clusterId = "";

    public string? SkipReason { get; private set; }

    /// <summary>The silos in the order they started.</summary>
    public IReadOnlyList<ClusterSilo> Silos => silos;

    public ClusterSilo One => silos[0];

    public ClusterSilo Two => silos[1];

    public FakeTimeProvider Time { get; } = new();

    public ChosenSeeds Seeds { get; } = new();

    public RecordingLedger Ledger { get; } = new();

    public async Task InitializeAsync()
    {
        string? redis = Environment.GetEnvironmentVariable("DICEMARCH_TEST_REDIS");
        this.redis = redis ?? "";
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
        clusterId = "test-" + Guid.NewGuid().ToString("N");
        for (int i = 0; i < count; i++)
        {
            var silo = new ClusterSilo(folder, database.ConnectionString, redis, clusterId, Time, Seeds, Ledger);
            Prepare(silo);
            silos.Add(silo);
            await silo.InitializeAsync();
        }
    }

    /// <summary>
    /// One more silo of the cluster, as the standalone server in a child process: the one silo that
    /// can be killed as a process is. It runs on its own clock, seeds and ledger, and its log is its output.
    /// </summary>
    public async Task<(ServerProcess Process, string Url)> StartProcessAsync()
    {
        var process = ServerProcess.Start(["--db", "postgres", "--db-connection", database!.ConnectionString,
            "--cluster", "redis", "--cluster-connection", redis, "--cluster-id", clusterId], dataDirectory: folder);
        try
        {
            return (process, await process.UrlAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            await process.DisposeAsync();
            throw;
        }
    }

    /// <summary>Changes a silo's options or services before it starts.</summary>
    protected virtual void Prepare(ClusterSilo silo)
    {
    }

    public async Task DisposeAsync()
    {
        if (database is null) return;
        for (int i = silos.Count - 1; i >= 0; i--) await silos[i].ShutDownAsync();
        await database.DropAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
