using System.Text.Json;
using Dicemarch.Server.Cluster;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Bench.Relay;

/// <summary>
/// The turn hand-over of <see cref="TurnRelay"/> between two players on two silos of one cluster,
/// beside the same two players on one of those processes, in the same run.
/// </summary>
public static class ClusterRelay
{
    public const string Usage = "cluster-relay --redis HOST:PORT --db-connection S [--events N]   NextPlayerTurn latency across two silos beside one (default 1000)";

    public static async Task<int> RunAsync(string[] args)
    {
        string? redis = null, postgres = null;
        int events = 1000;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--redis": redis = args[i + 1]; break;
                case "--db-connection": postgres = args[i + 1]; break;
                case "--events" when int.TryParse(args[i + 1], out int n) && n > 0: events = n; break;
                default: Console.Error.WriteLine(Usage); return 2;
            }
        }
        if (redis is null || postgres is null)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-cluster-relay-" + Guid.NewGuid().ToString("N"));
        string clusterId = "relay-" + Guid.NewGuid().ToString("N")[..8];
        ServerOptions Silo() => new()
        {
            DataDirectory = data, Database = "postgres", DatabaseConnection = postgres,
            Cluster = ClusterMode.Redis, ClusterConnection = redis, ClusterId = clusterId,
        };
        try
        {
            await using var one = await ServerHost.StartAsync(Silo(), "http://127.0.0.1:0", _ => { });
            await using var two = await ServerHost.StartAsync(Silo(), "http://127.0.0.1:0", _ => { });
            var queue = new SpinQueue();
            var same = TurnRelay.Measure(one.Addresses[0], one.Addresses[0], events, queue);
            var across = TurnRelay.Measure(one.Addresses[0], two.Addresses[0], events, queue);
            var figures = new
            {
                benchmark = "cluster-relay",
                events,
                one_silo_p50_ms = same.PercentileMilliseconds(50),
                one_silo_p99_ms = same.PercentileMilliseconds(99),
                two_silos_p50_ms = across.PercentileMilliseconds(50),
                two_silos_p99_ms = across.PercentileMilliseconds(99),
            };
            Console.WriteLine($"NextPlayerTurn relayed {events} times from one player to the other, in a cluster of two processes:");
            Console.WriteLine($"  both players on the room's silo: p50 {figures.one_silo_p50_ms:0.000} ms, p99 {figures.one_silo_p99_ms:0.000} ms");
            Console.WriteLine($"  the receiver on the other silo:  p50 {figures.two_silos_p50_ms:0.000} ms, p99 {figures.two_silos_p99_ms:0.000} ms");
            Console.WriteLine(JsonSerializer.Serialize(figures));
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
