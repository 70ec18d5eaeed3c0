using System.Globalization;
using System.Text.Json;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dicemarch.Bench.Load;

/// <summary>
/// <c>load</c>: N guests sign in to the room hub of a server in a child process, fill rooms by random
/// matchmaking, and raise events at a rate that steps up until the hub no longer keeps up
/// (delivered share under 0.95 or p99 over 100 ms); then the same rooms and traffic go through a
/// bare WebSocket fan-out, the ceiling. Beside the active clients, --idle N signed-in connections
/// only stay open.
/// </summary>
public static class LoadVerb
{
    public const string ServeVerb = "serve-rooms";
    public const string FanoutServeVerb = "serve-fanout";

    public static async Task<int> RunAsync(string[] args)
    {
        if (LoadOptions.Parse(args, out string? error) is not { } options)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine("usage: Dicemarch.Bench " + LoadOptions.Usage);
            return 2;
        }
        Console.WriteLine($"load: {options.Clients} clients in rooms of {options.RoomSize} and {options.Idle} idle, from {options.Rate} events/s each " +
            $"times {options.Step} per step of {options.Seconds} s, at most {options.MaxSteps} steps" +
            (options.ServerCores > 0 ? $", servers on {options.ServerCores} core(s)" : "") + $"; load average {LoadAverage()}");
        double tcpP50 = TcpPingPong.MedianMilliseconds(20_000);
        Console.WriteLine($"loopback TCP ping-pong: p50 {tcpP50:0.000} ms");
        Console.WriteLine("room hub:");
        var hub = await RunHubAsync(options);
        Print(hub);
        Console.WriteLine("bare fan-out:");
        var bare = await RunFanoutAsync(options);
        Print(bare);
        double Ratio(double a, double b) => b == 0 ? 0 : Math.Round(a / b, 3);
        double saturationRatio = Ratio(hub.Saturation?.OfferedPerSecond ?? 0, bare.Saturation?.OfferedPerSecond ?? 0);
        Console.WriteLine($"hub / bare saturation: {saturationRatio:0.00}");
        double unloadedRatio = Ratio(hub.UnloadedP50Ms, tcpP50);
        double halfP99Ratio = Ratio(hub.HalfSaturation?.P99Ms ?? 0, bare.HalfSaturation?.P99Ms ?? 0);
        Console.WriteLine($"unloaded p50: hub {hub.UnloadedP50Ms:0.000} ms, bare {bare.UnloadedP50Ms:0.000} ms, TCP ping-pong {tcpP50:0.000} ms; hub / ping-pong {unloadedRatio:0.00}");
        Console.WriteLine($"p99 at half of saturation: hub {hub.HalfSaturation?.P99Ms ?? 0:0.00} ms, bare {bare.HalfSaturation?.P99Ms ?? 0:0.00} ms; hub / bare {halfP99Ratio:0.00}");
        Console.WriteLine($"load average at the end {LoadAverage()}");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            verb = "load",
            clients = options.Clients,
            idle = options.Idle,
            messageLimit = options.KeepMessageLimit ? "keep" : "lift",
            roomsOf = options.RoomSize,
            stepSeconds = options.Seconds,
            hub = hub.ToJson(),
            bare = bare.ToJson(),
            saturationRatio,
            serverCores = options.ServerCores,
            tcpPingPongP50Ms = Math.Round(tcpP50, 4),
            unloadedP50Ratio = unloadedRatio,
            halfSaturationP99Ratio = halfP99Ratio,
            cpuPerDeliveryRatio = Ratio(hub.Saturation?.CpuMicrosPerDelivery ?? 0, bare.Saturation?.CpuMicrosPerDelivery ?? 0),
        }));
        return 0;
    }

    /// <summary>
    /// The child process of the hub run: the real server on a free loopback port. The per-connection
    /// message limit is lifted so the offered rate can step past it, unless the run keeps it
    /// (--message-limit keep), as the attacks verb does. Beside the bench's own flags it takes the
    /// standalone server's command line (a database, a cluster's options).
    /// </summary>
    public static async Task<int> ServeAsync(string[] args)
    {
        string[] benchFlags = ["--no-message-limit", "--log", "--log-debug", "--no-ledger"];
        string[] serverArgs = ["--urls", "http://127.0.0.1:0", "--data", Path.Combine(Path.GetTempPath(), "dicemarch-load"), .. args.Where(a => !benchFlags.Contains(a))];
        var options = ServerCommandLine.Parse(serverArgs, out string urls, out string? error);
        if (error is not null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // The run weighs the hub with many idle connections, not the cap that keeps a real server's
        // descriptors in hand: take as many WebSockets as the descriptors allow.
        options.MaxUpgradedConnections = Math.Max(16, DescriptorLimit.Current() - 1_000);
        if (args.Contains("--no-message-limit"))
        {
            options.Realtime.MessagesPerSecond = 1_000_000;
            options.Realtime.MessageBurst = 1_000_000;
        }
        // --log: the server's own console log (warnings and worse), as the standalone server writes it.
        // --no-ledger: finished matches are neither settled nor stored, to tell the room's cost per event from the store's per match.
        Action<IServiceCollection>? services = args.Contains("--no-ledger") ? s => s.AddSingleton<IMatchLedger, UnsettledLedger>() : null;
        // --log-debug: the rooms' and the cluster's own steps as well (Debug), to follow one match through a failover.
        Action<ILoggingBuilder>? logging = args.Contains("--log-debug") ? DebugLog : args.Contains("--log") ? null : _ => { };
        await using var server = await ServerHost.StartAsync(options, urls, logging, services);
        Console.WriteLine("rooms listening on " + string.Join(", ", server.Addresses));
        await server.WaitForShutdownAsync();
        return 0;
    }

    private static void DebugLog(ILoggingBuilder logging) =>
        logging.AddSimpleConsole(console => (console.SingleLine, console.TimestampFormat, console.UseUtcTimestamp) = (true, "HH:mm:ss.fff ", true))
            .SetMinimumLevel(LogLevel.Warning)
            .AddFilter("Dicemarch", LogLevel.Debug);

    private static async Task<LoadSide> RunHubAsync(LoadOptions options)
    {
        string data = Path.Combine(Path.GetTempPath(), "dicemarch-load-" + Guid.NewGuid().ToString("N"));
        // Guests are signed with the key of the server's data folder, made here before the server
        // starts; the backend's token endpoint is not part of what this measures.
        var tokens = new RoomTokenService(new ServerOptions { DataDirectory = data }, TimeProvider.System);
        using var server = options.KeepMessageLimit
            ? await ChildServer.StartOnCoresAsync(options.ServerCores, ServeVerb, "--data", data)
            : await ChildServer.StartOnCoresAsync(options.ServerCores, ServeVerb, "--data", data, "--no-message-limit");
        var latency = new LatencyHistogram();
        var clients = Enumerable.Range(0, options.Clients).Select(i =>
        {
            string id = "guest-" + i.ToString("D6", CultureInfo.InvariantCulture);
            return new HubLoadClient(server.Url, id, tokens.Issue(id), latency);
        }).ToArray();
        List<IdleSocket> idle = [];
        try
        {
            var connected = await SaturationRun.ConnectAllAsync(clients.Length, async i => await clients[i].ConnectAsync() ? clients[i] : null);
            // One seat request at a time, as players trickle in: rooms fill instead of racing to be created.
            foreach (var client in connected) await client.MatchAsync(options.RoomSize);
            await WaitUntil(() => connected.Count(c => c.Members == options.RoomSize) >= connected.Count / options.RoomSize * options.RoomSize, TimeSpan.FromSeconds(15));
            var seated = connected.Where(c => c.Members == options.RoomSize).ToList();

            string hubUrl = server.Url.Replace("http://", "ws://") + HubPaths.Rooms + "?" + ConnectParameters.UserName + "=";
            var run = await new SaturationRun(options, server, latency, Console.Out).RunAsync(seated, i =>
            {
                string id = "idle-" + i.ToString("D6", CultureInfo.InvariantCulture);
                return IdleSocket.ConnectAsync(new Uri(hubUrl + id), tokens.Issue(id));
            });
            idle = run.Idle;
            return new LoadSide("room hub", connected.Count, clients.Length - connected.Count, seated.Count / options.RoomSize, run.IdleConnected, run.IdleKBPerConnection, run.Steps,
                run.UnloadedP50Ms, run.HalfSaturation);
        }
        finally
        {
            foreach (var socket in idle) await socket.DisposeAsync();
            foreach (var client in clients) await client.DisposeAsync();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task<LoadSide> RunFanoutAsync(LoadOptions options)
    {
        using var server = await ChildServer.StartOnCoresAsync(options.ServerCores, FanoutServeVerb);
        var latency = new LatencyHistogram();
        int seats = options.Clients / options.RoomSize * options.RoomSize;
        var clients = Enumerable.Range(0, seats)
            .Select(i => new FanoutLoadClient(server.Url, "r" + (i / options.RoomSize).ToString(CultureInfo.InvariantCulture), latency))
            .ToArray();
        List<IdleSocket> idle = [];
        try
        {
            var connected = await SaturationRun.ConnectAllAsync(clients.Length, async i => await clients[i].ConnectAsync() ? clients[i] : null);
            string idleUrl = server.Url.Replace("http://", "ws://") + "/ws?room=idle-";
            var run = await new SaturationRun(options, server, latency, Console.Out).RunAsync(connected,
                i => IdleSocket.ConnectAsync(new Uri(idleUrl + i.ToString(CultureInfo.InvariantCulture)), null));
            idle = run.Idle;
            return new LoadSide("bare fan-out", connected.Count, clients.Length - connected.Count, connected.Count / options.RoomSize, run.IdleConnected, run.IdleKBPerConnection, run.Steps,
                run.UnloadedP50Ms, run.HalfSaturation);
        }
        finally
        {
            foreach (var socket in idle) await socket.DisposeAsync();
            foreach (var client in clients) await client.DisposeAsync();
        }
    }

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    // Polling is fine here: this is a benchmark with a wall clock, not a test.
    private static async Task WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < timeout) await Task.Delay(50);
    }

    private static void Print(LoadSide side)
    {
        var at = side.Saturation;
        Console.WriteLine($"{side.Name}: {side.Connected} connected ({side.FailedConnections} failed), {side.FullRooms} full rooms, {side.IdleConnected} idle; " +
            (at is null ? "kept up with none of the steps" :
                $"saturation {at.OfferedPerSecond:0} deliveries/s ({at.RatePerClient:0.#} events/s per client){(side.LimitNotReached ? " or more (every step kept up)" : "")}, " +
                $"p99 {at.P99Ms:0.00} ms, {at.CpuMicrosPerDelivery:0.0} us CPU per delivery") +
            $", idle {side.IdleKBPerConnection:0.0} KB per connection");
    }
}
