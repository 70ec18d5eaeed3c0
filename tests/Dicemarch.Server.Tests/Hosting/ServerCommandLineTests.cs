using Dicemarch.Server.Cluster;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Tests.Hosting;

public sealed class ServerCommandLineTests
{
    [Theory]
    [InlineData("7", 7, null)]
    [InlineData("3650", 3650, null)]
    [InlineData("0", 30, "bad number of replay days '0' (1 to 3650)")]
    [InlineData("-5", 30, "bad number of replay days '-5' (1 to 3650)")]
    [InlineData("3651", 30, "bad number of replay days '3651' (1 to 3650)")]
    [InlineData("week", 30, "bad number of replay days 'week' (1 to 3650)")]
    public void Replay_days_are_read_within_their_bounds(string value, int days, string? error)
    {
        var options = ServerCommandLine.Parse(["--replay-days", value], out _, out string? refused);

        Assert.Equal((days, error), (options.ReplayDays, refused));
    }

    [Theory]
    [InlineData("--db postgres --db-connection Host=db --cluster redis --cluster-connection 127.0.0.1:6379 --silo-port 11111 --gateway-port 0", null)]
    [InlineData("--cluster redis --cluster-connection 127.0.0.1:6379", "--cluster redis needs --db postgres: every process of a cluster shares one store")]
    [InlineData("--db postgres --db-connection Host=db --cluster redis", "--cluster redis needs --cluster-connection HOST:PORT")]
    [InlineData("--db postgres --db-connection Host=db --cluster redis --cluster-connection ,", "--cluster-connection names no Redis (HOST:PORT)")]
    [InlineData("--db postgres --db-connection Host=db --cluster redis --cluster-connection 127.0.0.1:6379,connectTimeout=soon", "--cluster-connection is not a Redis configuration (HOST:PORT)")]
    [InlineData("--cluster swarm", "unknown cluster 'swarm'")]
    [InlineData("--silo-port 70000", "bad port '70000' after --silo-port (0 takes a free one)")]
    [InlineData("--gateway-port -1", "bad port '-1' after --gateway-port (0 takes a free one)")]
    [InlineData("--cluster-address localhost", "bad cluster address 'localhost' (an IP address)")]
    [InlineData("--cluster-id a;b", "bad cluster id 'a;b' (1 to 64 letters, digits, - or _)")]
    public void A_cluster_needs_postgres_and_its_redis(string line, string? error)
    {
        var options = ServerCommandLine.Parse(line.Split(' '), out _, out string? refused);

        Assert.Equal(error, refused);
        if (error is null)
            Assert.Equal((ClusterMode.Redis, "127.0.0.1:6379", 11111, 0), (options.Cluster, options.ClusterConnection, options.SiloPort, options.GatewayPort));
    }

    [Fact]
    public async Task A_server_refuses_to_start_a_cluster_on_sqlite()
    {
        var options = new ServerOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "dicemarch-tests", Guid.NewGuid().ToString("N")), Cluster = ClusterMode.Redis, ClusterConnection = "127.0.0.1:1" };

        var refused = await Assert.ThrowsAsync<ServerStartException>(() => ServerHost.StartAsync(options, "http://127.0.0.1:0"));

        Assert.Contains("needs --db postgres", refused.Message);
        Assert.False(Directory.Exists(options.DataDirectory));
    }
}
