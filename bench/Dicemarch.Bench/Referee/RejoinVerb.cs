using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Load;

namespace Dicemarch.Bench.Referee;

/// <summary>
/// <c>rejoin</c>: a private refereed match of two players is played to a log of the size asked, then
/// one player's connection closes and a new one rejoins, again and again. Timed from the new
/// connection's start to the room snapshot with the match log arriving, and to the board rebuilt from
/// that log (the bench's own board, not the device's scene).
/// </summary>
public static class RejoinVerb
{
    public const string Usage = "rejoin [--count N] [--logs 50,300]   reconnection to the room snapshot with the match log, mid-match";

    public static async Task<int> RunAsync(string[] args)
    {
        int count = 100;
        int[] logs = [50, 300];
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            bool ok = args[i] switch
            {
                "--count" => int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out count) && count is > 0 and <= 2000,
                "--logs" => TryParseList(args[i + 1], out logs),
                _ => false,
            };
            if (!ok || args.Length % 2 != 0)
            {
                Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
                return 2;
            }
        }
        using var server = await RoomsServer.StartAsync();
        var results = new List<object>();
        foreach (int log in logs)
        {
            var figures = await MeasureAsync(server, log, count);
            Console.WriteLine($"rejoin with a log of {figures.LogMin}-{figures.LogMax} events: {figures.Rejoins} rejoins; " +
                $"to the snapshot p50 {figures.SnapshotP50Ms:0.000} ms, p99 {figures.SnapshotP99Ms:0.000} ms; " +
                $"to the board rebuilt p50 {figures.ResumedP50Ms:0.000} ms, p99 {figures.ResumedP99Ms:0.000} ms");
            results.Add(figures);
        }
        Console.WriteLine(JsonSerializer.Serialize(new { verb = "rejoin", count, results }));
        return 0;
    }

    public sealed record Figures(int Log, int LogMin, int LogMax, int Rejoins, double SnapshotP50Ms, double SnapshotP99Ms, double ResumedP50Ms, double ResumedP99Ms);

    private static async Task<Figures> MeasureAsync(RoomsServer server, int log, int count)
    {
        var table = await PrivateTable.ConnectAsync(server, $"rejoin-{log}-{Guid.NewGuid().ToString("N")[..8]}", 2);
        RefereedPlayer? current = null;
        try
        {
            // Played until the log is long enough, in a fresh room when a match ends short of it.
            for (int attempt = 0; ; attempt++)
            {
                foreach (var player in table.Players) player.StopAt = log;
                int ended = table.Master.MatchesEnded;
                await table.StartMatchAsync();
                await PrivateTable.Until(() => table.Players.All(p => p.Mirror!.LastApplied >= log) || table.Master.MatchesEnded > ended,
                    TimeSpan.FromSeconds(30), $"a log of {log} events");
                if (table.Master.MatchesEnded == ended) break;
                if (attempt == 10) throw new InvalidOperationException($"ten matches ended before {log} events");
            }
            var snapshot = new LatencyHistogram();
            var resumed = new LatencyHistogram();
            int logMin = int.MaxValue, logMax = 0;
            current = table.Players[1];
            // The first rejoins warm the server's and the client's code up; they are not counted.
            const int warmUp = 10;
            for (int i = 0; i < count + warmUp; i++)
            {
                int away = table.Master.AwayNotices;
                await current.DisposeAsync();
                await PrivateTable.Until(() => table.Master.AwayNotices > away, TimeSpan.FromSeconds(10), "the seat to be held");
                var fresh = server.Player(current.Id);
                current = fresh;
                long start = Stopwatch.GetTimestamp();
                await fresh.StartAsync();
                await fresh.RejoinAsync();
                var room = await fresh.Joined;
                long arrived = fresh.JoinedAt;
                var match = room.Match ?? throw new InvalidOperationException("the rejoin came without the match");
                var mirror = new SeatMirror(match.Start, match.Start.Seats.ToList().IndexOf(fresh.Id));
                foreach (var e in match.Log) mirror.Apply(e);
                if (mirror.Digest != table.Master.Mirror!.Digest) throw new InvalidOperationException("the board rebuilt from the log is not the match's");
                if (i < warmUp) continue;
                resumed.Record(start);
                snapshot.Record(start + (Stopwatch.GetTimestamp() - arrived));
                logMin = Math.Min(logMin, match.Log.Count);
                logMax = Math.Max(logMax, match.Log.Count);
            }
            return new Figures(log, logMin, logMax, count, snapshot.PercentileMilliseconds(50), snapshot.PercentileMilliseconds(99),
                resumed.PercentileMilliseconds(50), resumed.PercentileMilliseconds(99));
        }
        finally
        {
            if (current is not null && current != table.Players[1]) await current.DisposeAsync();
            await table.DisposeAsync();
        }
    }

    private static bool TryParseList(string text, out int[] values)
    {
        var parts = text.Split(',');
        values = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out values[i]) || values[i] is <= 0 or > 2000) return false;
        return true;
    }
}
