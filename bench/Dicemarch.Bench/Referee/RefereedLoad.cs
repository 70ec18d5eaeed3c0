using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Load;

namespace Dicemarch.Bench.Referee;

/// <summary>
/// <c>refereed-load</c>: private rooms of two or four players on the real server (a child process),
/// every seat a client that plays legal refereed matches from its own board, answering at once; a room
/// whose match ends starts the next in a new room. Then, in the same rooms, the same number of events
/// as chat lines the room relays unread, spread over the same time. For both: delivered events per
/// second, the time from a request to its arrival at each member (p50/p99), and the server's CPU time
/// per delivered event.
/// </summary>
public static class RefereedLoad
{
    public const string Usage = "refereed-load [--rooms N] [--rooms-of 2|4] [--seconds S] [--ledger store|none]   refereed matches beside the plain relay of as many chat events";

    public static async Task<int> RunAsync(string[] args)
    {
        int rooms = 50, size = 2;
        double seconds = 10;
        bool ledger = true;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--rooms" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out rooms) && rooms is > 0 and <= 2000,
                "--rooms-of" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out size) && size is 2 or 4,
                "--ledger" => args[i + 1] is "store" or "none" && ((ledger = args[i + 1] == "store") || true),
                "--seconds" => double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seconds) && seconds is > 0 and <= 60,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
                return 2;
            }
        }
        if (args.Length % 2 != 0)
        {
            Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
            return 2;
        }
        Console.WriteLine($"refereed-load: {rooms} private rooms of {size} players, {seconds} s of each; finished matches {(ledger ? "settled and stored" : "not settled")}");
        using var server = await RoomsServer.StartAsync(ledger);
        string run = Guid.NewGuid().ToString("N")[..8];
        var tables = await Task.WhenAll(Enumerable.Range(0, rooms).Select(i => PrivateTable.ConnectAsync(server, $"load-{run}-{i}", size)));
        var window = TimeSpan.FromSeconds(seconds);
        try
        {
            var refereed = await RefereedSide(server, tables, window);
            long events = refereed.Deliveries / size;
            var relay = await RelaySide(server, tables, events, window);
            var inTurn = await RelayInTurnSide(server, tables, events);
            int refusals = tables.Sum(t => t.Players.Sum(p => p.Refusals));
            Print("refereed", refereed);
            Console.WriteLine($"  {refereed.Matches} matches begun in the window, {refusals} requests refused");
            Print("plain relay", relay);
            Print("plain relay, one at a time per room", inTurn);
            double Ratio(double a, double b) => b == 0 ? 0 : Math.Round(a / b, 3);
            Console.WriteLine($"refereed / relay: CPU per delivery {Ratio(refereed.CpuMicrosPerDelivery, relay.CpuMicrosPerDelivery):0.00} (one at a time: {Ratio(refereed.CpuMicrosPerDelivery, inTurn.CpuMicrosPerDelivery):0.00}), p99 {Ratio(refereed.P99Ms, relay.P99Ms):0.00}");
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                verb = "refereed-load",
                rooms,
                roomsOf = size,
                seconds,
                ledger = ledger ? "store" : "none",
                refusals,
                refereed,
                relay,
                relayInTurn = inTurn,
                cpuPerDeliveryInTurnRatio = Ratio(refereed.CpuMicrosPerDelivery, inTurn.CpuMicrosPerDelivery),
                cpuPerDeliveryRatio = Ratio(refereed.CpuMicrosPerDelivery, relay.CpuMicrosPerDelivery),
                p99Ratio = Ratio(refereed.P99Ms, relay.P99Ms),
            }));
            return refusals == 0 ? 0 : 1;
        }
        finally
        {
            foreach (var table in tables) await table.DisposeAsync();
        }
    }

    /// <summary>What one side of the run delivered, and at what cost.</summary>
    public sealed record Side(long Deliveries, double DeliveredPerSecond, double P50Ms, double P99Ms, double CpuMicrosPerDelivery, int Matches);

    private static async Task<Side> RefereedSide(RoomsServer server, PrivateTable[] tables, TimeSpan window)
    {
        var latency = new LatencyHistogram();
        long deliveries = 0;
        bool counting = false;
        foreach (var table in tables)
        {
            // Requests of this room by the sequence they will get: one is in flight at a time, so the
            // next sequence is the one after the sender's last.
            var sent = new long[64];
            foreach (var player in table.Players)
            {
                player.Sending = (p, _) => Volatile.Write(ref sent[(p.Mirror!.LastApplied + 1) % sent.Length], Stopwatch.GetTimestamp());
                player.Received = (_, e, _) =>
                {
                    if (e.Sequence == 0 || !Volatile.Read(ref counting)) return;
                    Interlocked.Increment(ref deliveries);
                    // The referee's own events (a finish, its hand-on after it) were asked for by no request.
                    long at = Volatile.Read(ref sent[e.Sequence % sent.Length]);
                    if (e.SenderActor != 0 && at != 0) latency.Record(at);
                };
            }
        }
        using var stop = new CancellationTokenSource();
        var playing = tables.Select(t => PlayAsync(t, stop.Token)).ToArray();
        await Task.Delay(TimeSpan.FromSeconds(1));
        int matchesBefore = tables.Sum(t => t.Matches);
        latency.Reset(Stopwatch.GetTimestamp());
        Volatile.Write(ref counting, true);
        var cpu = server.Child.CpuTime;
        var clock = Stopwatch.StartNew();
        await Task.Delay(window);
        Volatile.Write(ref counting, false);
        double elapsed = clock.Elapsed.TotalSeconds;
        var used = server.Child.CpuTime - cpu;
        long delivered = Interlocked.Read(ref deliveries);
        int matches = tables.Sum(t => t.Matches) - matchesBefore;
        stop.Cancel();
        foreach (var player in tables.SelectMany(t => t.Players)) player.StopAt = 0;
        await Task.WhenAll(playing);
        return new Side(delivered, Math.Round(delivered / elapsed, 1), latency.PercentileMilliseconds(50), latency.PercentileMilliseconds(99),
            Math.Round(used.TotalMicroseconds / Math.Max(1, delivered), 2), matches);
    }

    // One room after another at this table until the run stops.
    private static async Task PlayAsync(PrivateTable table, CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            int ended = table.Master.MatchesEnded;
            await table.StartMatchAsync();
            while (table.Master.MatchesEnded == ended && !stop.IsCancellationRequested) await Task.Delay(5, CancellationToken.None);
        }
    }

    private static async Task<Side> RelaySide(RoomsServer server, PrivateTable[] tables, long events, TimeSpan window)
    {
        var latency = new LatencyHistogram();
        long deliveries = 0;
        var players = tables.SelectMany(t => t.Players).ToArray();
        foreach (var player in players)
        {
            player.Received = (_, e, _) =>
            {
                if (e.Code != 175 || !long.TryParse(e.Payload.Text, NumberStyles.None, CultureInfo.InvariantCulture, out long sent)) return;
                Interlocked.Increment(ref deliveries);
                latency.Record(sent);
            };
        }
        // A second of chat to warm up, then the measured window.
        double rate = events / window.TotalSeconds / players.Length;
        await Task.WhenAll(players.Select(p => SendSchedule.RunAsync(rate, TimeSpan.FromSeconds(1), Chat(p))));
        await Task.Delay(200);
        latency.Reset(Stopwatch.GetTimestamp());
        Interlocked.Exchange(ref deliveries, 0);
        var cpu = server.Child.CpuTime;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(players.Select(p => SendSchedule.RunAsync(rate, window, Chat(p))));
        // The last lines still on their way are part of this window's work.
        await Task.Delay(200);
        double elapsed = clock.Elapsed.TotalSeconds;
        var used = server.Child.CpuTime - cpu;
        long delivered = Interlocked.Read(ref deliveries);
        return new Side(delivered, Math.Round(delivered / elapsed, 1), latency.PercentileMilliseconds(50), latency.PercentileMilliseconds(99),
            Math.Round(used.TotalMicroseconds / Math.Max(1, delivered), 2), 0);
    }

    /// <summary>
    /// The same number of chat lines, each room sending its next only when the last came back, as the
    /// seats of a refereed match do: the same load shape without the referee.
    /// </summary>
    private static async Task<Side> RelayInTurnSide(RoomsServer server, PrivateTable[] tables, long events)
    {
        var latency = new LatencyHistogram();
        long deliveries = 0;
        long perRoom = Math.Max(1, events / tables.Length);
        var remaining = new long[tables.Length];
        var done = tables.Select(_ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).ToArray();
        bool counting = false;
        for (int t = 0; t < tables.Length; t++)
        {
            int table = t;
            foreach (var player in tables[t].Players)
            {
                player.Received = (p, e, arrived) =>
                {
                    if (e.Code != 175 || !long.TryParse(e.Payload.Text, NumberStyles.None, CultureInfo.InvariantCulture, out long sent)) return;
                    if (Volatile.Read(ref counting))
                    {
                        Interlocked.Increment(ref deliveries);
                        latency.Record(sent);
                    }
                    if (p != tables[table].Master || e.SenderUserId != p.Id) return;
                    if (Interlocked.Decrement(ref remaining[table]) > 0) _ = p.ChatAsync(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
                    else done[table].TrySetResult();
                };
            }
        }
        async Task Round(long count)
        {
            for (int t = 0; t < tables.Length; t++)
            {
                remaining[t] = count;
                done[t] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
            foreach (var table in tables) await table.Master.ChatAsync(Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture));
            await Task.WhenAll(done.Select(d => d.Task)).WaitAsync(TimeSpan.FromSeconds(60));
        }
        await Round(Math.Min(perRoom, 200));
        await Task.Delay(200);
        Volatile.Write(ref counting, true);
        var cpu = server.Child.CpuTime;
        var clock = Stopwatch.StartNew();
        await Round(perRoom);
        await Task.Delay(100);
        double elapsed = clock.Elapsed.TotalSeconds - 0.1;
        var used = server.Child.CpuTime - cpu;
        Volatile.Write(ref counting, false);
        long delivered = Interlocked.Read(ref deliveries);
        return new Side(delivered, Math.Round(delivered / elapsed, 1), latency.PercentileMilliseconds(50), latency.PercentileMilliseconds(99),
            Math.Round(used.TotalMicroseconds / Math.Max(1, delivered), 2), 0);
    }

    private static Func<long, Task<bool>> Chat(RefereedPlayer player) => async due =>
    {
        await player.ChatAsync(due.ToString(CultureInfo.InvariantCulture));
        return true;
    };

    private static void Print(string name, Side side) =>
        Console.WriteLine($"{name}: {side.Deliveries} deliveries, {side.DeliveredPerSecond:0} delivered/s, p50 {side.P50Ms:0.000} ms, p99 {side.P99Ms:0.000} ms, " +
            $"{side.CpuMicrosPerDelivery:0.0} us server CPU per delivery");
}
