using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Rules;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Storage;
using Microsoft.Extensions.Logging.Abstractions;

namespace Dicemarch.Bench.Referee;

/// <summary>
/// What a room's checkpoint costs: four-seat refereed matches (two humans who answer at once, two
/// bots) whose checkpoint is taken at every hand-over, as a room takes it, and written through the
/// server's saver into a real store (SQLite in a fresh folder, or PostgreSQL), each write waited for.
/// The figures are the checkpoint's size and the time from asking to durable, per hand-over.
/// </summary>
public static class CheckpointRun
{
    public const string Usage = "checkpoint [--count N] [--mode Classic|Master|Quick] [--db postgres --db-connection STRING]";

    public static async Task<int> RunAsync(string[] args)
    {
        int count = 5;
        var mode = MyGameMode.Classic;
        string? postgres = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--count" when int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int n) && n > 0: count = n; break;
                case "--mode" when Enum.TryParse(args[i + 1], out MyGameMode m): mode = m; break;
                case "--db" when args[i + 1] == "postgres": break;
                case "--db-connection": postgres = args[i + 1]; break;
                default:
                    Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
                    return 2;
            }
        }
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench", "checkpoint-" + Guid.NewGuid().ToString("N"));
        SqlGameStore store = postgres is null ? new SqliteGameStore(Path.Combine(folder, "dicemarch.db")) : new PostgresGameStore(postgres);
        try
        {
            await store.InitializeAsync();
            var saver = new RoomCheckpointSaver(store, new CheckpointSeedSeal(new ServerOptions { DataDirectory = folder }), NullLogger<RoomCheckpointSaver>.Instance, TimeProvider.System);
            var times = new List<double>();
            var sizes = new List<int>();
            var restores = new List<double>();
            for (int m = 0; m < count; m++) await PlayAsync(m, mode, saver, store, times, sizes, restores);
            times.Sort();
            double P(double q) => times[Math.Min(times.Count - 1, (int)(q * times.Count))];
            var (written, bytes, spent) = saver.Written;
            Console.WriteLine($"{count} four-seat {mode} matches, {times.Count} hand-overs ({times.Count / count} a match), store {(postgres is null ? "sqlite" : "postgres")}");
            Console.WriteLine($"checkpoint size: mean {bytes / Math.Max(1, written) / 1024.0:F1} KB, at the last hand-over of a match up to {sizes.Max() / 1024.0:F1} KB");
            Console.WriteLine($"save per hand-over (ask to durable): p50 {P(0.5):F2} ms, p99 {P(0.99):F2} ms, mean {times.Average():F2} ms; saver's own time {spent.TotalMilliseconds / Math.Max(1, written):F2} ms a write");
            Console.WriteLine($"restore of a whole match's referee from its journal: mean {restores.Average():F2} ms");
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                verb = "checkpoint",
                mode = mode.ToString(),
                matches = count,
                handOvers = times.Count,
                meanBytes = bytes / Math.Max(1, written),
                maxBytes = sizes.Max(),
                saveMsP50 = Math.Round(P(0.5), 3),
                saveMsP99 = Math.Round(P(0.99), 3),
                saveMsMean = Math.Round(times.Average(), 3),
                restoreMsMean = Math.Round(restores.Average(), 3),
            }));
            return 0;
        }
        finally
        {
            await store.DisposeAsync();
            try { Directory.Delete(folder, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    private static async Task PlayAsync(int number, MyGameMode mode, RoomCheckpointSaver saver, SqlGameStore store, List<double> times, List<int> sizes, List<double> restores)
    {
        var random = new Random(number);
        string[] seats = ["_BOT1", "_BOT2", "alice-" + number, "bob-" + number];
        string script = Dicemarch.Server.Rooms.MatchDraws.BotScript(20);
        var seed = MatchDice.NewSeed();
        var setup = new RefereeSetup(mode, seats, random.Next(4), BotScriptFormat.Parse(script), seed);
        var referee = new MatchReferee(setup);
        string room = "bench-" + number;
        var start = new MatchStart("match-" + number, mode.ToString(), seats, referee.FirstSeat, referee.Commitment);
        var started = new StartedMatch(start.MatchId, room, "FourPlayer", mode.ToString(), 100,
            [.. seats.Select((id, s) => new MatchSeat(s, id, s < 2))], DateTimeOffset.UtcNow);
        var members = new List<MemberInfo> { new(1, seats[2], "Alice"), new(2, seats[3], "Bob") };
        var properties = new Dictionary<string, WireValue> { ["m"] = WireValue.Of(mode + "FourPlayer100"), ["bt"] = WireValue.Of(script), ["fp"] = WireValue.Of(setup.FirstSeat) };
        var t = TimeSpan.Zero;
        referee.Ready(2, t);
        referee.Ready(3, t);
        string last = "";
        for (int step = 0; step < 1_000_000 && !referee.IsOver; step++)
        {
            var answer = InstantHumans.Step(referee, ref t);
            if (referee.IsOver || !answer.Events.Any(e => e.Code == MatchEventCodes.NextPlayerTurn)) continue;
            var log = referee.Log.Select(e => new RoomCheckpointEvent(new RoomEventMessage(e.Code,
                e.Text is not null ? WireValue.Of(e.Text) : e.Number is { } n ? WireValue.Of(n) : WireValue.None,
                e.ByReferee ? 0 : e.Seat - 1, e.ByReferee ? "" : seats[e.Seat], e.Sequence), e.At)).ToList();
            var checkpoint = new RoomCheckpoint(RoomCheckpoint.CurrentVersion, room, number, 4, false, true, properties, ["m"], members, 1, 3, start, started,
                new RoomCheckpointSetup(mode, seats, setup.FirstSeat, script, saver.Seal.Seal(seed, start.MatchId), setup.TurnSeconds, setup.AwaySeconds, setup.StartTimeoutSeconds),
                [.. referee.Journal], log, t, [seats[2], seats[3]]);
            long asked = Stopwatch.GetTimestamp();
            saver.Save(checkpoint);
            await saver.WhenWrittenAsync();
            times.Add(Stopwatch.GetElapsedTime(asked).TotalMilliseconds);
            last = await store.LoadAsync(room) ?? "";
        }
        sizes.Add(System.Text.Encoding.UTF8.GetByteCount(last));
        var kept = RoomCheckpoint.FromJson(last);
        long restoring = Stopwatch.GetTimestamp();
        MatchReferee.Restore(setup with { BotScript = BotScriptFormat.Parse(script) }, kept.Journal);
        restores.Add(Stopwatch.GetElapsedTime(restoring).TotalMilliseconds);
        saver.Delete(room);
        await saver.WhenWrittenAsync();
    }
}
