using System.Diagnostics;
using System.Text.Json;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Dicemarch.Bench.Backend;

/// <summary>
/// The match ledger on a real store: N rooms each settle four-seat matches (two humans, two bots,
/// 200 logged events) one after another for S seconds. Shows what a room's calls cost on its own
/// thread and how long the store takes to charge, pay and record a match.
/// </summary>
public static class LedgerLoad
{
    public static async Task<int> RunAsync(string[] args)
    {
        int rooms = BackendLoad.IntOption(args, "--clients", 32);
        int seconds = BackendLoad.IntOption(args, "--seconds", 5);
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench-" + Guid.NewGuid().ToString("N"));
        string? connection = BackendLoad.Option(args, "--db") == "postgres" ? BackendLoad.Option(args, "--db-connection") : null;
        await using SqlGameStore store = connection is null ? new SqliteGameStore(Path.Combine(folder, "bench.db")) : new PostgresGameStore(connection);
        await store.InitializeAsync();
        var ledger = new MatchLedger(new MatchSettlement(store, TimeProvider.System, NullLogger<MatchSettlement>.Instance), NullLogger<MatchLedger>.Instance);

        var now = DateTimeOffset.UtcNow;
        string run = Guid.NewGuid().ToString("N")[..8];
        string[] players = [.. Enumerable.Range(0, rooms * 2).Select(i => $"LEDGER{run}{i:000000}")];
        foreach (string player in players)
        {
            await store.TryCreateAccountAsync(new Account(player, null, null, null, null, null, now), startingCoins: 1_000_000);
            await store.UpdateUserDataAsync(player, [new("PlayerName", player, true, now)], 100);
        }
        ReplayEvent[] events = [.. Enumerable.Range(1, 200).Select(n => new ReplayEvent(n, 50, WireValue.Of("4;0"), 1, players[0], n * 1000L))];

        var callTicks = new List<double>[rooms];
        var figures = await LoadFigures.MeasureAsync("ledger: a match charged, paid and recorded", rooms, TimeSpan.FromSeconds(seconds), async (room, n) =>
        {
            string id = $"{run}-{room}-{n}";
            var start = new StartedMatch(id, "bench", "FourPlayer", "Classic", 500,
                [new(0, players[room * 2], false), new(1, players[room * 2 + 1], false), new(2, "_BOT2", true), new(3, "_BOT3", true)], now);
            var replay = new MatchReplay(id, "Classic", [.. start.Seats.Select(s => s.PlayerId)], ["", "", "Guest1", "Guest2"], 0, "c", "s", [2, 0, 3, 1], events);
            long before = Stopwatch.GetTimestamp();
            ledger.MatchStarted(start);
            ledger.MatchFinished(new FinishedMatch(start, [2, 0, 3, 1], replay, now));
            (callTicks[room] ??= []).Add(Stopwatch.GetElapsedTime(before).TotalMicroseconds);
            await ledger.WhenSettledAsync(id);
        });
        double[] calls = [.. callTicks.Where(c => c is not null).SelectMany(c => c).Order()];
        double callP99 = Math.Round(calls[(int)(calls.Length * 0.99)], 1);
        Console.WriteLine($"a room's two calls (start and end) on its own thread: p50 {Math.Round(calls[calls.Length / 2], 1)} us, p99 {callP99} us");

        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        Console.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["database"] = connection is null ? "sqlite" : "postgres",
            ["rooms"] = rooms,
            ["matchesPerSecond"] = Math.Round(figures.PerSecond),
            ["settledP50Ms"] = figures.P50,
            ["settledP99Ms"] = figures.P99,
            ["roomCallsP99Us"] = callP99,
        }));
        return 0;
    }
}
