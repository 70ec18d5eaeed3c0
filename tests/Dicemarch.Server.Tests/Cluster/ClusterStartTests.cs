using Dicemarch.Server.Cluster;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Tests.Storage;

namespace Dicemarch.Server.Tests.Cluster;

public sealed class ClusterStartTests
{
    [SkippableFact]
    public async Task A_silo_whose_redis_does_not_answer_stops_its_start_with_one_line()
    {
        var (database, skip) = await PostgresTestDatabase.CreateAsync();
        Skip.If(database is null, skip);
        var options = new ServerOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "dicemarch-tests", "cluster-start-" + Guid.NewGuid().ToString("N")),
            Database = "postgres",
            DatabaseConnection = database.ConnectionString,
            Cluster = ClusterMode.Redis,
            // Nothing listens on port 1 of loopback.
            ClusterConnection = "127.0.0.1:1,connectTimeout=500",
        };
        try
        {
            var refused = await Assert.ThrowsAsync<ServerStartException>(() => ServerHost.StartAsync(options, "http://127.0.0.1:0", logging => { }));
            Assert.Equal("the cluster's Redis at 127.0.0.1:1 could not be reached", refused.Message);
        }
        finally
        {
            await database.DropAsync();
            try { Directory.Delete(options.DataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
