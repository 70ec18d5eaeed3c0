using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Dicemarch.Bench.Load;
using Dicemarch.Rules;

namespace Dicemarch.Bench.Referee;

/// <summary>
/// <c>roll</c>: two players in a private refereed match on the real server over loopback. Each roll
/// request is timed until its drawn value comes back in the sequenced stream; the die on the screen
/// tumbles for the roll animation from the tap, so it settles at the later of the two. A local roll
/// settles at the end of the tumble.
/// </summary>
public static class RollVerb
{
    public const string Usage = "roll [--count N]   tap to settled die of a refereed roll on loopback, beside a local roll";

    public static async Task<int> RunAsync(string[] args)
    {
        int count = 500;
        if (args.Length is not (0 or 2) || (args.Length == 2 && (args[0] != "--count" || !int.TryParse(args[1], CultureInfo.InvariantCulture, out count) || count <= 0)))
        {
            Console.Error.WriteLine("usage: Dicemarch.Bench " + Usage);
            return 2;
        }
        using var server = await RoomsServer.StartAsync();
        var table = await PrivateTable.ConnectAsync(server, "roller-" + Guid.NewGuid().ToString("N")[..8], 2);
        var roundTrips = new LatencyHistogram();
        var tumble = TimeSpan.FromSeconds(MatchPacing.RollSeconds);
        var settled = new LatencyHistogram();
        long[] sentAt = new long[table.Players.Count];
        foreach (var (player, seat) in table.Players.Select((p, i) => (p, i)))
        {
            player.Sending = (_, code) =>
            {
                if (code == MatchEventCodes.DiceRoll) Volatile.Write(ref sentAt[seat], Stopwatch.GetTimestamp());
            };
            player.Received = (p, e, at) =>
            {
                if (e.Code != MatchEventCodes.DiceRoll || e.Sequence == 0 || e.SenderUserId != p.Id) return;
                long sent = Interlocked.Exchange(ref sentAt[seat], 0);
                if (sent == 0 || roundTrips.Count >= count) return;
                roundTrips.Record(sent);
                // The same roll as the die shows it: the tumble hides a round trip shorter than itself.
                long tumbleTicks = (long)(tumble.TotalSeconds * Stopwatch.Frequency);
                settled.Record(Math.Min(sent, Stopwatch.GetTimestamp() - tumbleTicks));
            };
        }
        try
        {
            // One match to warm up the server and the clients, not counted.
            var warm = Stopwatch.StartNew();
            await table.StartMatchAsync();
            await PrivateTable.Until(() => table.Master.MatchesEnded > 0, TimeSpan.FromSeconds(20), "the warm-up");
            roundTrips.Reset();
            settled.Reset();
            int matches = 0;
            var clock = Stopwatch.StartNew();
            while (roundTrips.Count < count)
            {
                await table.StartMatchAsync();
                matches++;
                int ended = table.Master.MatchesEnded;
                long before = 0;
                var still = Stopwatch.StartNew();
                await PrivateTable.Until(() =>
                {
                    long applied = table.Players[0].Mirror!.LastApplied;
                    if (applied != before) (before, still) = (applied, Stopwatch.StartNew());
                    if (still.Elapsed > TimeSpan.FromSeconds(5)) throw new TimeoutException($"the match stalled at event {applied} ({table.Players.Sum(p => p.Refusals)} refusals)");
                    return table.Master.MatchesEnded > ended || roundTrips.Count >= count;
                }, TimeSpan.FromSeconds(60), "a match to end");
            }
            int refusals = table.Players.Sum(p => p.Refusals);
            double p50 = roundTrips.PercentileMilliseconds(50), p99 = roundTrips.PercentileMilliseconds(99);
            double settledP50 = settled.PercentileMilliseconds(50), settledP99 = settled.PercentileMilliseconds(99);
            double local = tumble.TotalMilliseconds;
            Console.WriteLine($"roll: {roundTrips.Count} refereed rolls in {matches} matches ({clock.Elapsed.TotalSeconds:0.0} s), {refusals} refused");
            Console.WriteLine($"  request to sequenced roll: p50 {p50:0.000} ms, p99 {p99:0.000} ms, max {roundTrips.MaxMilliseconds:0.000} ms");
            Console.WriteLine($"  tap to settled die: p50 {settledP50:0.000} ms, p99 {settledP99:0.000} ms; a local roll settles at {local:0} ms (the tumble)");
            Console.WriteLine(JsonSerializer.Serialize(new
            {
                verb = "roll",
                rolls = roundTrips.Count,
                matches,
                refusals,
                roundTripP50Ms = p50,
                roundTripP99Ms = p99,
                roundTripMaxMs = roundTrips.MaxMilliseconds,
                tumbleMs = local,
                settledP50Ms = settledP50,
                settledP99Ms = settledP99,
                localSettledMs = local,
            }));
            return refusals == 0 ? 0 : 1;
        }
        finally
        {
            await table.DisposeAsync();
        }
    }
}
