using System.Diagnostics;
using Dicemarch.Bench.Durability;
using Dicemarch.Bench.Referee;

namespace Dicemarch.Bench.Cluster;

/// <summary>The failover run itself: see <see cref="FailoverVerb"/>. Polls with a wall clock: a benchmark, not a test.</summary>
public sealed class FailoverRun(int players, int size, int thinkMs, int killAt, double recoverSeconds, int writers, ServerCluster servers, TextWriter log)
{
    private const int Victim = 0;
    private const int MaxRejoinAttempts = 6;
    private readonly List<string> problems = [];
    private int reconnects;

    public async Task<FailoverFigures> RunAsync()
    {
        int count = servers.Processes.Count;
        string run = Guid.NewGuid().ToString("N")[..8];
        var think = TimeSpan.FromMilliseconds(thinkMs);
        var tables = Enumerable.Range(0, players / size).Select(t => new FailoverTable(t, [.. Enumerable.Range(0, size).Select(s =>
        {
            string id = $"fo-{run}-{t}-{s}";
            return new RefereedPlayer(servers.Processes[(t + s) % count].Url, id, servers.Token(id)) { ThinkTime = think };
        })])).ToArray();
        foreach (var table in tables)
            foreach (var player in table.Players) table.Watch(player);
        var profile = Enumerable.Range(0, writers).Select(w => new ProfileWriter($"fo-{run}-writer-{w}")).ToArray();
        var http = servers.Processes.Select(p => new HttpClient { BaseAddress = new Uri(p.Url), Timeout = TimeSpan.FromSeconds(30) }).ToArray();
        using var stopWriting = new CancellationTokenSource();
        using var stopRecovering = new CancellationTokenSource();
        try
        {
            await Parallel.ForEachAsync(tables.SelectMany(t => t.Players), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (p, _) => await p.StartAsync());
            await Parallel.ForEachAsync(tables, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (t, _) =>
            {
                await new PrivateTable(t.Players).StartMatchAsync();
                t.Room = t.Players[0].Id + "-room-0";
            });
            for (int w = 0; w < profile.Length; w++) await profile[w].SignUpAsync(http[w % count]);
            var writing = profile.Select((w, i) => Task.Run(() => w.WriteUntilGoneAsync(http[i % count], () => { }, stopWriting.Token))).ToArray();
            log.WriteLine($"  {tables.Length} matches started on {count} process{(count == 1 ? "" : "es")} ({MachineLoad.Describe()})");

            // The kill comes at a point in the matches, not a moment: every one has reached this sequence.
            await Until(() => tables.All(t => t.HighestSequence >= killAt || t.Players[0].MatchesEnded > 0), TimeSpan.FromSeconds(recoverSeconds));
            foreach (var table in tables)
            {
                table.MatchAtKill = table.Players[0].MatchesEnded == 0 ? table.Players[0].MatchId : null;
                table.SequenceAtKill = table.HighestSequence;
            }
            var running = tables.Where(t => t.MatchAtKill is not null).ToArray();
            servers.Kill(Victim);
            long killedAt = Stopwatch.GetTimestamp();
            foreach (var table in tables) table.KilledAt = killedAt;
            log.WriteLine($"  process {Victim} killed with {running.Length} matches running, at sequences {running.Min(t => t.SequenceAtKill)}-{running.Max(t => t.SequenceAtKill)}");
            // One process alone comes back on its own data; in a cluster the others go on.
            if (count == 1) await servers.RestartAsync(Victim);

            var recovering = tables.SelectMany(t => Enumerable.Range(0, size).Select(s => RecoverAsync(t, s, think, stopRecovering.Token))).ToArray();
            bool Resumed(FailoverTable t) => t.Affected ? t.ResumedAfterRejoins : t.LatestEvent > killedAt;
            bool Ended(FailoverTable t) => t.Everyone.Any(p => p.EndedMatchIds.Contains(t.MatchAtKill!));
            await Until(() => running.All(t => Resumed(t) || Ended(t)), TimeSpan.FromSeconds(recoverSeconds));
            var resumed = running.Where(t => Resumed(t) || Ended(t)).ToArray();
            var touched = running.Where(t => t.Affected).ToArray();
            double lastResumedMs = touched.Where(t => t.ResumedAfterRejoins).Select(t => Stopwatch.GetElapsedTime(killedAt, t.ResumedAt).TotalMilliseconds).DefaultIfEmpty(0).Max();
            log.WriteLine($"  {resumed.Length} of {running.Length} resumed, {resumed.Count(t => t.Affected)} of the {touched.Length} touched by the kill; the matches play on to their end");

            // To the end at full speed, so every resumed match can be seen ending exactly once.
            foreach (var player in tables.SelectMany(t => t.Players)) player.ThinkTime = TimeSpan.Zero;
            foreach (var table in resumed) table.Players[0].Resume();
            await Until(() => resumed.All(Ended), TimeSpan.FromSeconds(recoverSeconds));
            int finished = resumed.Count(Ended);

            stopWriting.Cancel();
            await Task.WhenAll(writing);
            var written = new KillLoopFigures();
            // Read back on a live process: in a cluster another one, alone the restarted one (on a new port).
            using var reader = new HttpClient { BaseAddress = new Uri(servers.Processes[count == 1 ? 0 : (Victim + 1) % count].Url), Timeout = TimeSpan.FromSeconds(30) };
            foreach (var writer in profile) await writer.CheckAsync(reader, 1, written);
            problems.AddRange(written.Problems);

            int duplicated = running.Count(t => t.DuplicateEnds() > 0 || t.OtherRooms > 0);
            foreach (var t in running.Where(t => !resumed.Contains(t)).Take(5).Reverse())
                problems.Insert(0, $"match {t.MatchAtKill} of table {t.Index} (room {t.Room}) not resumed: {t.Rejoins} rejoins, {t.FailedRejoins} refused, sequence {t.HighestSequence} (at the kill {t.SequenceAtKill}); {t.Story()}");
            return new FailoverFigures(running.Length, touched.Length, resumed.Length, resumed.Count(t => t.Affected), running.Length - resumed.Length, duplicated, finished,
                Volatile.Read(ref reconnects), tables.Sum(t => t.FailedRejoins), Math.Round(lastResumedMs, 1),
                written.AcknowledgedChecked, written.LostWrites, written.TornWrites, problems);
        }
        finally
        {
            stopRecovering.Cancel();
            foreach (var player in tables.SelectMany(t => t.Everyone)) await player.DisposeAsync();
            foreach (var client in http) client.Dispose();
        }
    }

    // A seat whose connection closes comes back on a live process and rejoins, as the device does.
    private async Task RecoverAsync(FailoverTable table, int seat, TimeSpan think, CancellationToken stop)
    {
        var deadline = Stopwatch.StartNew();
        while (!stop.IsCancellationRequested)
        {
            var current = table.Players[seat];
            await Task.WhenAny(current.Closed, Task.Delay(Timeout.Infinite, stop));
            if (stop.IsCancellationRequested) return;
            table.Note($"seat {seat}'s connection closed at sequence {current.Mirror?.LastApplied ?? 0}");
            int count = servers.Processes.Count;
            int refused = 0;
            for (int attempt = 0; ; attempt++)
            {
                // A refusal is the cluster's answer, not a race: a few tries, then the seat is given up. A
                // connection that could not be made is tried again until the deadline, as the device does.
                if (stop.IsCancellationRequested || refused == MaxRejoinAttempts || deadline.Elapsed > TimeSpan.FromSeconds(recoverSeconds))
                {
                    if (!stop.IsCancellationRequested) table.Note($"seat {seat} given up after {attempt} tries, {refused} rejoins refused");
                    return;
                }
                var process = servers.Processes[count == 1 ? 0 : (table.Index + seat + 1 + attempt % (count - 1)) % count];
                if (process.HasExited) process = servers.Processes.First(p => !p.HasExited);
                var fresh = new RefereedPlayer(process.Url, current.Id, servers.Token(current.Id)) { TakesUpRunningMatch = true, ThinkTime = think };
                table.Watch(fresh);
                Interlocked.Increment(ref reconnects);
                bool connected = false;
                try
                {
                    // Bounded, so a connection or a rejoin that never answers is seen (and tried again) rather than waited on for good.
                    await Step(fresh.StartAsync(), TimeSpan.FromSeconds(20), "connecting");
                    connected = true;
                    await Step(fresh.RejoinAsync(), RejoinAnswer, "the rejoin's answer");
                    var room = await fresh.Joined.WaitAsync(TimeSpan.FromSeconds(10));
                    if (room.Name != table.Room) Interlocked.Increment(ref table.OtherRooms);
                    if (room.Match?.Start.MatchId != table.MatchAtKill)
                        lock (problems) problems.Add($"table {table.Index}: {current.Id} rejoined {room.Name} with match {room.Match?.Start.MatchId ?? "none"}, expected {table.MatchAtKill}");
                    Interlocked.Increment(ref table.Rejoins);
                    table.Rejoined(seat, fresh);
                    table.Note($"seat {seat} rejoined on {process.Url} at sequence {fresh.Mirror?.LastApplied ?? 0}, match {room.Match?.Start.MatchId ?? "none"}");
                    break;
                }
                // Whatever a try throws, the seat is tried again: an exception let through would end its recovery unseen.
                catch (Exception e) when (!stop.IsCancellationRequested)
                {
                    Interlocked.Increment(ref table.FailedRejoins);
                    if (connected) refused++;
                    table.Note($"seat {seat}'s {(connected ? "rejoin" : "connection")} {attempt} on {process.Url}: {e.GetType().Name} {e.Message}");
                    if (attempt == 0) lock (problems) if (problems.Count < 50) problems.Add($"table {table.Index}: {current.Id}'s rejoin: {e.GetType().Name}: {e.Message}");
                    // A connection whose start never finished may hold its disposal up: the seat does not wait for it.
                    try { await fresh.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(5)); } catch (TimeoutException) { }
                    await Task.Delay(TimeSpan.FromMilliseconds(250 * Math.Min(attempt + 1, 8)), CancellationToken.None);
                }
            }
        }
    }

    // Longer than the server's own patience with a room whose silo is not yet declared dead (half the away window of 60 s).
    private static readonly TimeSpan RejoinAnswer = TimeSpan.FromSeconds(40);

    private static async Task Step(Task step, TimeSpan limit, string what)
    {
        try
        {
            await step.WaitAsync(limit);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException($"{what} took over {limit.TotalSeconds:0} s");
        }
    }

    private static async Task Until(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < timeout) await Task.Delay(50);
    }
}
