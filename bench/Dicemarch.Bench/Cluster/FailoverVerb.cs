using System.Globalization;
using System.Text.Json;

namespace Dicemarch.Bench.Cluster;

/// <summary>
/// <c>failover</c>: players in running refereed private matches on three processes of one cluster,
/// each room spanning processes, while profile writers write their own data; one process is killed
/// with SIGKILL mid-match. Every player whose connection closes reconnects to a live process and
/// rejoins its room. Reported: the matches running at the kill, those resumed (a sequenced event
/// after the seat's last rejoin), those lost, those duplicated (a match id ended twice for one
/// player, or a rejoin into a room of another name), the time from the kill to the last resumed, and
/// any acknowledged profile write lost. With --cluster none the one process is killed and started
/// again on its data, and the players come back to it.
/// </summary>
public static class FailoverVerb
{
    public const string Usage = "failover [--players 1000] [--rooms-of 2|4] [--cluster redis|none] [--db-connection STRING] [--think-ms 150] [--kill-at SEQUENCE] [--recover-seconds S] [--writers N] [--server-logs DIR]   " +
        "SIGKILL of one of three processes mid-match: matches resumed, lost, duplicated; acknowledged profile writes kept";

    public static async Task<int> RunAsync(string[] args)
    {
        int players = 1000, size = 2, thinkMs = 150, writers = 24, killAt = 30;
        double recover = 60;
        bool cluster = true;
        string? postgres = Environment.GetEnvironmentVariable("DICEMARCH_TEST_POSTGRES");
        string? logs = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            bool ok = args[i] switch
            {
                "--players" => int.TryParse(value, CultureInfo.InvariantCulture, out players) && players is >= 2 and <= 20_000,
                "--rooms-of" => int.TryParse(value, CultureInfo.InvariantCulture, out size) && size is 2 or 4,
                "--cluster" => value is "redis" or "none" && ((cluster = value == "redis") || true),
                "--db-connection" => (postgres = value) is not null,
                "--think-ms" => int.TryParse(value, CultureInfo.InvariantCulture, out thinkMs) && thinkMs is >= 0 and <= 5000,
                "--kill-at" => int.TryParse(value, CultureInfo.InvariantCulture, out killAt) && killAt is > 0 and <= 1000,
                "--recover-seconds" => double.TryParse(value, CultureInfo.InvariantCulture, out recover) && recover is > 0 and <= 600,
                "--writers" => int.TryParse(value, CultureInfo.InvariantCulture, out writers) && writers is >= 0 and <= 1000,
                "--server-logs" => (logs = value) is not null,
                _ => false,
            };
            if (!ok) return Fail($"bad option {args[i]} {value}");
        }
        if (args.Length % 2 != 0) return Fail($"missing value after {args[^1]}");
        if (string.IsNullOrWhiteSpace(postgres))
        {
            if (cluster) return Fail("a cluster needs PostgreSQL: --db-connection STRING or DICEMARCH_TEST_POSTGRES");
            postgres = null;
        }
        players = players / size * size;
        Console.WriteLine($"failover: {players} players in private rooms of {size}, {(cluster ? "3 processes of one cluster on Redis" : "1 process without a cluster, restarted")}, " +
            $"store {(postgres is null ? "SQLite" : "PostgreSQL")}, {thinkMs} ms per request, kill once every match reached sequence {killAt}, {writers} profile writers; {MachineLoad.Describe()}");
        using var redis = cluster ? await ThrowawayRedis.StartAsync() : null;
        await using var servers = await ServerCluster.StartAsync(cluster ? 3 : 1, redis?.Connection, postgres, logs);
        var figures = await new FailoverRun(players, size, thinkMs, killAt, recover, writers, servers, Console.Out).RunAsync();
        Console.WriteLine(figures.Describe());
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "failover",
            players,
            roomsOf = size,
            cluster = cluster ? "redis" : "none",
            store = postgres is null ? "sqlite" : "postgres",
            thinkMs,
            killAt,
            cores = MachineLoad.Cores,
            loadAverages = MachineLoad.LoadAverages,
            figures,
        }));
        return figures.Lost == 0 && figures.Duplicated == 0 && figures.LostWrites == 0 && figures.TornWrites == 0 ? 0 : 1;
    }

    private static int Fail(string error)
    {
        Console.Error.WriteLine("failover: " + error);
        Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
        return 2;
    }
}
