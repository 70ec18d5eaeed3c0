using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Load;
using Dicemarch.Protocol.Realtime;

namespace Dicemarch.Bench.Cluster;

/// <summary>
/// <c>scaleout</c>: the load run's clients and stepped rates against 1, 2 and 3 server processes of
/// one cluster on this machine (a throwaway Redis, a throwaway schema in the given PostgreSQL). The
/// clients are spread evenly over the processes and every room's members sit on different ones, so
/// most deliveries cross from the room's silo to another. For each count: the delivered events per
/// second at the highest rate kept up (p99 at most 100 ms), with each process's CPU and the machine's
/// load beside it. A step that misses is run once more before it ends the count: other work on the
/// machine makes single misses.
/// </summary>
public static class ScaleoutVerb
{
    public const string Usage = "scaleout [--processes 1,2,3] [--cluster redis|none] [--db-connection STRING] [--clients N] [--rate R] [--step F] [--max-steps N] [--seconds S]   " +
        "delivered events/s at p99 <= 100 ms on 1, 2, 3 processes of one cluster (PostgreSQL from --db-connection or DICEMARCH_TEST_POSTGRES)";

    public static async Task<int> RunAsync(string[] args)
    {
        int[] counts = [1, 2, 3];
        bool cluster = true;
        string? postgres = Environment.GetEnvironmentVariable("DICEMARCH_TEST_POSTGRES");
        // The load run's own options, with more clients and a higher first rate: three processes take far more than one.
        List<string> loadArgs = ["--clients", "600", "--rate", "10", "--max-steps", "16"];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--processes" when TryParseCounts(args[i + 1], out counts): break;
                case "--cluster" when args[i + 1] is "redis" or "none": cluster = args[i + 1] == "redis"; break;
                case "--db-connection": postgres = args[i + 1]; break;
                case "--processes" or "--cluster": return Fail($"bad option {args[i]} {args[i + 1]}");
                default: loadArgs.AddRange([args[i], args[i + 1]]); break;
            }
        }
        if (args.Length % 2 != 0) return Fail($"missing value after {args[^1]}");
        if (LoadOptions.Parse([.. loadArgs], out string? error) is not { } options) return Fail(error!);
        if (!cluster && counts.Any(c => c != 1)) return Fail("--cluster none runs one process only: --processes 1");
        if (cluster && string.IsNullOrWhiteSpace(postgres)) return Fail("a cluster needs PostgreSQL: --db-connection STRING or DICEMARCH_TEST_POSTGRES");
        if (!cluster && string.IsNullOrWhiteSpace(postgres)) postgres = null;

        Console.WriteLine($"scaleout: {options.Clients} clients in rooms of {options.RoomSize}, {string.Join(", ", counts)} process{(counts is [1] ? "" : "es")} " +
            $"{(cluster ? "of one cluster on Redis" : "without a cluster")}, store {(postgres is null ? "SQLite" : "PostgreSQL")}; from {options.Rate} events/s each " +
            $"times {options.Step} per step of {options.Seconds} s, at most {options.MaxSteps} steps; {MachineLoad.Describe()}");
        using var redis = cluster ? await ThrowawayRedis.StartAsync() : null;
        var results = new List<ScaleoutFigure>();
        foreach (int count in counts)
        {
            Console.WriteLine($"{count} process{(count == 1 ? "" : "es")} ({MachineLoad.Describe()}):");
            var figure = await RunAsync(options, count, redis?.Connection, postgres);
            results.Add(figure);
            Console.WriteLine("  " + figure.Describe(results[0]));
        }
        var one = results.FirstOrDefault(r => r.Processes == 1);
        var three = results.FirstOrDefault(r => r.Processes == 3);
        double? threeOverOne = one is { DeliveredPerSecond: > 0 } && three is not null ? Math.Round(three.DeliveredPerSecond / one.DeliveredPerSecond, 3) : null;
        if (threeOverOne is { } ratio) Console.WriteLine($"3 processes / 1: {ratio:0.00} (goal 2.5)");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "scaleout",
            clients = options.Clients,
            roomsOf = options.RoomSize,
            stepSeconds = options.Seconds,
            cluster = cluster ? "redis" : "none",
            store = postgres is null ? "sqlite" : "postgres",
            cores = MachineLoad.Cores,
            threeOverOne,
            results = results.Select(r => r.ToJson()),
        }));
        return 0;
    }

    private static async Task<ScaleoutFigure> RunAsync(LoadOptions options, int count, string? redis, string? postgres)
    {
        await using var servers = await ServerCluster.StartAsync(count, redis, postgres);
        var latency = new LatencyHistogram();
        int seats = options.Clients / options.RoomSize * options.RoomSize;
        // Seat s of room r on process (r + s) mod count: each room over as many processes as it can, and each process as many clients.
        var clients = Enumerable.Range(0, seats).Select(i =>
        {
            string id = "scale-" + i.ToString("D6", CultureInfo.InvariantCulture);
            var process = servers.Processes[(i / options.RoomSize + i % options.RoomSize) % count];
            return new HubLoadClient(process.Url, id, servers.Token(id), latency);
        }).ToArray();
        List<IdleSocket> idle = [];
        try
        {
            var connected = await SaturationRun.ConnectAllAsync(clients.Length, async i => await clients[i].ConnectAsync() ? clients[i] : null);
            string run = Guid.NewGuid().ToString("N")[..8];
            await Parallel.ForEachAsync(Enumerable.Range(0, seats / options.RoomSize), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (room, _) =>
            {
                string name = $"scale-{run}-{room}";
                for (int seat = 0; seat < options.RoomSize; seat++) await clients[room * options.RoomSize + seat].SeatAsync(name, options.RoomSize, creates: seat == 0);
            });
            await WaitUntil(() => clients.All(c => c.Dropped || c.Members == options.RoomSize), TimeSpan.FromSeconds(20));
            var seated = clients.Where(c => !c.Dropped && c.Members == options.RoomSize).ToList();
            Console.WriteLine($"  {connected.Count} of {clients.Length} connected, {seated.Count} seated in full rooms");

            var sides = await new SaturationRun(options, servers.Processes, latency, Console.Out, confirmMisses: true).RunAsync(seated, i =>
            {
                var process = servers.Processes[i % count];
                string id = "idle-" + i.ToString("D6", CultureInfo.InvariantCulture);
                return IdleSocket.ConnectAsync(new Uri(process.Url.Replace("http://", "ws://") + HubPaths.Rooms + "?" + ConnectParameters.UserName + "=" + id), servers.Token(id));
            });
            idle = sides.Idle;
            var side = new LoadSide($"{count} processes", connected.Count, clients.Length - connected.Count, seated.Count / options.RoomSize, sides.IdleConnected, sides.IdleKBPerConnection, sides.Steps);
            return new ScaleoutFigure(count, side, MachineLoad.LoadAverages);
        }
        finally
        {
            foreach (var socket in idle) await socket.DisposeAsync();
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    // Polling is fine here: this is a benchmark with a wall clock, not a test.
    private static async Task WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < timeout) await Task.Delay(50);
    }

    private static bool TryParseCounts(string text, out int[] counts)
    {
        counts = [.. text.Split(',').Select(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : 0)];
        return counts.Length > 0 && counts.All(n => n is >= 1 and <= 8);
    }

    private static int Fail(string error)
    {
        Console.Error.WriteLine("scaleout: " + error);
        Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
        return 2;
    }
}
