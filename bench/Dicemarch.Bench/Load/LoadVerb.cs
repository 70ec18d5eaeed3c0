using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;

namespace Dicemarch.Bench.Load;

/// <summary>
/// <c>load --clients N --rooms-of 4 --rate R --seconds S</c>: N guests sign in to a server in a
/// child process, fill rooms by random matchmaking and raise R events per second each; then the
/// same rooms and traffic go through a bare WebSocket relay, the ceiling.
/// </summary>
public static class LoadVerb
{
    public const string ServeVerb = "serve-rooms";
    public const string FanoutServeVerb = "serve-fanout";
    private const int ConnectParallelism = 64;

    public static async Task<int> RunAsync(string[] args)
    {
        if (LoadOptions.Parse(args, out string? error) is not { } options)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        Console.WriteLine($"load: {options.Clients} clients in rooms of {options.RoomSize}, {options.Rate} events/s each for {options.Seconds} s");
        var hub = await RunHubAsync(options);
        Print("room hub", hub);
        var ceiling = await RunFanoutAsync(options);
        Print("bare relay", ceiling);
        double ratio = ceiling.DeliveredPerSecond == 0 ? 0 : hub.DeliveredPerSecond / ceiling.DeliveredPerSecond;
        Console.WriteLine($"hub / bare relay throughput: {ratio:0.00}");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            clients = options.Clients,
            roomsOf = options.RoomSize,
            rate = options.Rate,
            seconds = options.Seconds,
            connected = hub.ClientsConnected,
            failedSignIns = hub.FailedSignIns,
            fullRooms = hub.FullRooms,
            relayedPerSecond = Math.Round(hub.DeliveredPerSecond),
            p50Ms = hub.P50Ms,
            p99Ms = hub.P99Ms,
            maxMs = hub.MaxMs,
            serverPeakMB = Math.Round(hub.ServerPeakBytes / 1048576.0, 1),
            serverKBPerConnection = Math.Round(hub.ServerBytesPerConnection / 1024.0, 1),
            ceiling = new
            {
                relayedPerSecond = Math.Round(ceiling.DeliveredPerSecond),
                p50Ms = ceiling.P50Ms,
                p99Ms = ceiling.P99Ms,
                maxMs = ceiling.MaxMs,
                serverPeakMB = Math.Round(ceiling.ServerPeakBytes / 1048576.0, 1),
            },
            throughputRatio = Math.Round(ratio, 3),
        }));
        return 0;
    }

    /// <summary>The child process of the hub run: the real server on a free loopback port.</summary>
    public static async Task<int> ServeAsync(string[] args)
    {
        string data = args.Length >= 2 && args[0] == "--data" ? args[1] : Path.Combine(Path.GetTempPath(), "dicemarch-load");
        await using var server = await ServerHost.StartAsync(new ServerOptions { DataDirectory = data }, "http://127.0.0.1:0", _ => { });
        Console.WriteLine("rooms listening on " + string.Join(", ", server.Addresses));
        await server.WaitForShutdownAsync();
        return 0;
    }

    private static async Task<LoadResult> RunHubAsync(LoadOptions options)
    {
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-load-" + Guid.NewGuid().ToString("N"));
        // Guests are signed with the key of the server's data folder, made here before the server
        // starts; the backend's token endpoint is not part of what this measures.
        var tokens = new RoomTokenService(new ServerOptions { DataDirectory = data }, TimeProvider.System);
        using var server = await ChildServer.StartAsync(ServeVerb, "--data", data);
        try
        {
            long baseline = server.ResidentBytes;
            var latency = new LatencyHistogram();
            var clients = Enumerable.Range(0, options.Clients).Select(i =>
            {
                string id = "guest-" + i.ToString("D6", CultureInfo.InvariantCulture);
                return new HubLoadClient(server.Url, id, tokens.Issue(id), latency);
            }).ToArray();
            var connected = await ConnectAllAsync(clients, c => c.ConnectAsync());
            // One seat request at a time, as players trickle in: rooms fill instead of racing to be created.
            foreach (var client in connected) await client.MatchAsync(options.RoomSize);
            await WaitUntil(() => connected.Count(c => c.Members == options.RoomSize) >= connected.Count / options.RoomSize * options.RoomSize, TimeSpan.FromSeconds(15));
            int fullRooms = connected.Count(c => c.Members == options.RoomSize) / options.RoomSize;

            double seconds = await TrafficAsync(options, connected.Select(c => (Func<TimeSpan, Task>)(d => c.RaiseAtAsync(options.Rate, d, CancellationToken.None))).ToList(), latency);
            await WaitForQuiet(latency);
            var result = LoadResult.From(connected.Count, clients.Length - connected.Count, fullRooms, connected.Sum(c => c.Raised), latency, seconds, baseline, server.PeakResidentBytes);
            foreach (var client in clients) await client.DisposeAsync();
            return result;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<LoadResult> RunFanoutAsync(LoadOptions options)
    {
        using var server = await ChildServer.StartAsync(FanoutServeVerb);
        long baseline = server.ResidentBytes;
        var latency = new LatencyHistogram();
        var clients = Enumerable.Range(0, options.Clients)
            .Select(i => new FanoutLoadClient(server.Url, "r" + (i / options.RoomSize).ToString(CultureInfo.InvariantCulture), latency))
            .ToArray();
        var connected = await ConnectAllAsync(clients, c => c.ConnectAsync());
        double seconds = await TrafficAsync(options, connected.Select(c => (Func<TimeSpan, Task>)(d => c.RaiseAtAsync(options.Rate, d, CancellationToken.None))).ToList(), latency);
        await WaitForQuiet(latency);
        var result = LoadResult.From(connected.Count, clients.Length - connected.Count, options.Clients / options.RoomSize, connected.Sum(c => c.Raised), latency, seconds, baseline, server.PeakResidentBytes);
        foreach (var client in clients) await client.DisposeAsync();
        return result;
    }

    private static async Task<List<T>> ConnectAllAsync<T>(T[] clients, Func<T, Task<bool>> connect)
    {
        var ok = new bool[clients.Length];
        await Parallel.ForEachAsync(Enumerable.Range(0, clients.Length), new ParallelOptions { MaxDegreeOfParallelism = ConnectParallelism },
            async (i, _) => ok[i] = await connect(clients[i]));
        return clients.Where((_, i) => ok[i]).ToList();
    }

    /// <summary>Two seconds of the same traffic to warm both processes up, then the measured run.</summary>
    private static async Task<double> TrafficAsync(LoadOptions options, IReadOnlyList<Func<TimeSpan, Task>> senders, LatencyHistogram latency)
    {
        await Task.WhenAll(senders.Select(send => send(WarmUp)));
        await WaitForQuiet(latency);
        latency.Reset();
        var watch = Stopwatch.StartNew();
        await Task.WhenAll(senders.Select(send => send(TimeSpan.FromSeconds(options.Seconds))));
        return watch.Elapsed.TotalSeconds;
    }

    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(2);

    // Polling is fine here: this is a benchmark with a wall clock, not a test.
    private static async Task WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < timeout) await Task.Delay(50);
    }

    private static async Task WaitForQuiet(LatencyHistogram latency)
    {
        long last = -1;
        var watch = Stopwatch.StartNew();
        while (latency.Count != last && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            last = latency.Count;
            await Task.Delay(250);
        }
    }

    private static void Print(string name, LoadResult r) =>
        Console.WriteLine($"{name}: {r.ClientsConnected} connected ({r.FailedSignIns} failed), {r.FullRooms} full rooms, " +
            $"{r.EventsRaised / r.Seconds:0} raised/s, {r.DeliveredPerSecond:0} relayed/s, " +
            $"latency p50 {r.P50Ms:0.00} ms p99 {r.P99Ms:0.00} ms max {r.MaxMs:0.00} ms, " +
            $"server peak {r.ServerPeakBytes / 1048576.0:0.0} MB, {r.ServerBytesPerConnection / 1024.0:0.0} KB per connection");
}
