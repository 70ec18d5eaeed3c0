using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using static Dicemarch.Server.Tests.Matches.MatchFixture;

namespace Dicemarch.Server.Tests.Matches;

/// <summary>
/// Stakes, prizes, statistics and records of refereed matches on a real store, run once per
/// database by the subclasses. A second ledger on the same store stands for a restarted or second server.
/// </summary>
public abstract class MatchLedgerContract : IAsyncLifetime
{
    private static readonly DateTimeOffset Now = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
    private const string Ana = "A000000000000001", Bob = "A000000000000002", Cid = "A000000000000003", Dan = "A000000000000004";
    private readonly FakeTimeProvider time = new(Now);
    private readonly CapturedLog log = new();
    private readonly ILoggerFactory logging;
    private SqlGameStore? store;
    private string? skipReason;

    protected MatchLedgerContract() => logging = LoggerFactory.Create(b => b.AddProvider(log).SetMinimumLevel(LogLevel.Trace));

    protected abstract Task<(SqlGameStore? Store, string? SkipReason)> OpenStoreAsync();

    /// <summary>Runs a statement on the test's database behind the store's back.</summary>
    protected abstract Task ExecuteSqlAsync(string sql);

    protected virtual Task DropDatabaseAsync() => Task.CompletedTask;

    public async Task InitializeAsync()
    {
        (store, skipReason) = await OpenStoreAsync();
        if (store is null) return;
        await store.InitializeAsync();
        foreach (var (id, name) in new[] { (Ana, "Ana"), (Bob, "Bob"), (Cid, "Cid"), (Dan, "Dan") })
        {
            await store.TryCreateAccountAsync(new Account(id, "guest-" + id, null, null, null, null, Now), startingCoins: 3000);
            await store.UpdateUserDataAsync(id, [.. new[] { ("GamesPlayed", "7"), ("TotalEarnings", "0"), ("TwoPlayerWins", "0"),
                ("FourPlayerWins", "0"), ("PlayerName", name) }.Select(e => new UserDataEntry(e.Item1, e.Item2, true, Now))], 100);
        }
    }

    public async Task DisposeAsync()
    {
        logging.Dispose();
        if (store is not null) await store.DisposeAsync();
        await DropDatabaseAsync();
    }

    private SqlGameStore Store
    {
        get
        {
            Skip.If(skipReason is not null, skipReason);
            return store!;
        }
    }

    private MatchLedger NewLedger() =>
        new(new MatchSettlement(Store, time, logging.CreateLogger<MatchSettlement>()), logging.CreateLogger<MatchLedger>());

    private async Task<Dictionary<string, string>> ProfileAsync(string playerId) =>
        (await Store.GetUserDataAsync(playerId, publicOnly: false)).ToDictionary(e => e.Key, e => e.Value);

    private IEnumerable<string> Logged(string level, string text) => log.Lines.Where(l => l.StartsWith(level + " ", StringComparison.Ordinal) && l.Contains(text));

    [SkippableFact]
    public async Task A_stake_is_charged_once_per_match_however_often_and_wherever_the_start_is_reported()
    {
        var match = Started("m1", FourPlayer, 500, Now, Ana, Bob, "ghost-without-account", "_BOT3");
        var ledger = NewLedger();
        var other = NewLedger();

        ledger.MatchStarted(match);
        ledger.MatchStarted(match);
        other.MatchStarted(match);
        await Task.WhenAll(ledger.WhenSettledAsync(), other.WhenSettledAsync());

        foreach (string player in new[] { Ana, Bob })
        {
            var profile = await ProfileAsync(player);
            Assert.Equal(("2500", "8"), (profile["Coins"], profile["GamesPlayed"]));
        }
        Assert.Equal("3000", (await ProfileAsync(Cid))["Coins"]);
        Assert.Contains(Logged("Warning", "ghost-without-account"), l => l.Contains("m1"));
        Assert.Empty(Logged("Error", ""));
    }

    public sealed record Paid(string PlayerId, int Place, long Prize, string Coins, string Earnings, string TwoPlayerWins, string FourPlayerWins);

    private static readonly Dictionary<string, (string Kind, string[] Seats, int[] Order, Paid[] Expected)> PrizeCases = new()
    {
        ["two players: the winner takes both stakes"] = (TwoPlayer, [Ana, Bob], [1, 0],
            [new(Ana, 2, 0, "2500", "0", "0", "0"), new(Bob, 1, 1000, "3500", "1000", "1", "0")]),
        ["four humans: three stakes to the first, one to the second, none below"] = (FourPlayer, [Ana, Bob, Cid, Dan], [3, 2, 1, 0],
            [new(Ana, 4, 0, "2500", "0", "0", "0"), new(Bob, 3, 0, "2500", "0", "0", "0"),
             new(Cid, 2, 500, "3000", "500", "0", "0"), new(Dan, 1, 1500, "4000", "1500", "0", "1")]),
        ["two humans and two bots: a bot's first place is paid to nobody"] = (FourPlayer, [Ana, Bob, "_BOT2", "_BOT3"], [2, 0, 3, 1],
            [new(Ana, 2, 500, "3000", "500", "0", "0"), new(Bob, 4, 0, "2500", "0", "0", "0")]),
        ["a player who left has no place and no prize"] = (FourPlayer, [Ana, Bob, "_BOT2", "_BOT3"], [0, 2, 3],
            [new(Ana, 1, 1500, "4000", "1500", "0", "1"), new(Bob, 0, 0, "2500", "0", "0", "0")]),
        ["private: prizes but no win counted"] = (Private, [Ana, Bob], [0, 1],
            [new(Ana, 1, 1000, "3500", "1000", "0", "0"), new(Bob, 2, 0, "2500", "0", "0", "0")]),
    };

    public static TheoryData<string> PrizeCaseNames => [.. PrizeCases.Keys];

    [SkippableTheory]
    [MemberData(nameof(PrizeCaseNames))]
    public async Task Prizes_and_statistics_follow_the_referees_finishing_order(string name)
    {
        var (kind, seats, order, expected) = PrizeCases[name];
        var match = Started("m1", kind, 500, Now, seats);
        var ledger = NewLedger();

        ledger.MatchStarted(match);
        var payouts = ledger.MatchFinished(Finished(match, Now.AddMinutes(5), order));
        await ledger.WhenSettledAsync();

        Assert.Equal(expected.Select(e => new SeatPayout(Array.IndexOf(seats, e.PlayerId), e.PlayerId, e.Place, e.Prize)), payouts);
        foreach (var paid in expected)
        {
            var profile = await ProfileAsync(paid.PlayerId);
            Assert.Equal(paid, paid with
            {
                Coins = profile["Coins"], Earnings = profile["TotalEarnings"],
                TwoPlayerWins = profile["TwoPlayerWins"], FourPlayerWins = profile["FourPlayerWins"],
            });
            Assert.Equal("8", profile["GamesPlayed"]);
        }
        Assert.Empty(Logged("Error", ""));
        Assert.Empty(Logged("Warning", ""));
    }

    [SkippableFact]
    public async Task A_repeated_end_answers_the_same_payouts_and_pays_once()
    {
        var match = Started("m1", TwoPlayer, 500, Now, Ana, Bob);
        var end = Finished(match, Now.AddMinutes(5), 0, 1);
        var ledger = NewLedger();
        var other = NewLedger();

        ledger.MatchStarted(match);
        var first = ledger.MatchFinished(end);
        var again = ledger.MatchFinished(end);
        var elsewhere = other.MatchFinished(end);
        await Task.WhenAll(ledger.WhenSettledAsync(), other.WhenSettledAsync());

        Assert.Equal(first, again);
        Assert.Equal(first, elsewhere);
        var ana = await ProfileAsync(Ana);
        Assert.Equal(("3500", "1000", "1", "8"), (ana["Coins"], ana["TotalEarnings"], ana["TwoPlayerWins"], ana["GamesPlayed"]));
        Assert.Equal("2500", (await ProfileAsync(Bob))["Coins"]);
    }

    [SkippableFact]
    public async Task An_end_whose_start_never_reached_the_store_charges_the_stakes_too()
    {
        var match = Started("m1", TwoPlayer, 500, Now, Ana, Bob);
        var ledger = NewLedger();

        ledger.MatchFinished(Finished(match, Now.AddMinutes(5), 1, 0));
        await ledger.WhenSettledAsync();

        Assert.Equal(("2500", "8"), ((await ProfileAsync(Ana))["Coins"], (await ProfileAsync(Ana))["GamesPlayed"]));
        Assert.Equal("3500", (await ProfileAsync(Bob))["Coins"]);
    }

    [SkippableFact]
    public async Task The_record_keeps_the_replay_with_the_players_names_and_lists_the_match_for_its_humans_only()
    {
        // Bob's profile has no name, so his account's display name stands in.
        await ExecuteSqlAsync($"DELETE FROM user_data WHERE player_id = '{Bob}' AND data_key = 'PlayerName'");
        await Store.SetDisplayNameAsync(Bob, "Bobby");
        var first = Started("m1", FourPlayer, 500, Now, Ana, Bob, "_BOT2", "_BOT3");
        var second = Started("m2", TwoPlayer, 100, Now.AddMinutes(10), Ana, Cid);
        var firstEnd = Finished(first, Now.AddMinutes(5), 2, 0, 3, 1);
        var ledger = NewLedger();

        ledger.MatchStarted(first);
        ledger.MatchFinished(firstEnd);
        ledger.MatchStarted(second);
        ledger.MatchFinished(Finished(second, Now.AddMinutes(15), 1, 0));
        await ledger.WhenSettledAsync();

        string? json = await Store.FindReplayAsync("m1", Now);
        Assert.NotNull(json);
        var replay = JsonSerializer.Deserialize(json, BackendJsonContext.Default.MatchReplay)!;
        Assert.Equal(["Ana", "Bobby", "Guest200000", "Guest300000"], replay.SeatNames);
        Assert.Equal(firstEnd.Replay.SeatIds, replay.SeatIds);
        Assert.Equal(firstEnd.Replay.Events, replay.Events);
        Assert.Equal((firstEnd.Replay.Seed, firstEnd.Replay.SeedCommitment, "m1"), (replay.Seed, replay.SeedCommitment, replay.MatchId));
        Assert.Equal([2, 0, 3, 1], replay.FinishingOrder);

        Assert.Equal([new PlayedMatchRecord("m2", Now.AddMinutes(15), TwoPlayer, 2, 0), new PlayedMatchRecord("m1", Now.AddMinutes(5), FourPlayer, 2, 500)],
            await Store.GetRecentMatchesAsync(Ana, Now, 20));
        Assert.Equal([new PlayedMatchRecord("m2", Now.AddMinutes(15), TwoPlayer, 2, 0)], await Store.GetRecentMatchesAsync(Ana, Now, 1));
        Assert.Equal([new PlayedMatchRecord("m1", Now.AddMinutes(5), FourPlayer, 4, 0)], await Store.GetRecentMatchesAsync(Bob, Now, 20));
        Assert.Empty(await Store.GetRecentMatchesAsync("_BOT2", Now, 20));
        Assert.Null(await Store.FindReplayAsync("m1", Now.AddMinutes(6)));
    }

    [SkippableFact]
    public async Task Matches_past_the_kept_days_are_purged_with_the_matches_that_never_ended()
    {
        var old = Started("old", TwoPlayer, 100, Now, Ana, Bob);
        var kept = Started("kept", TwoPlayer, 100, Now.AddDays(2), Ana, Bob);
        var ledger = NewLedger();
        ledger.MatchFinished(Finished(old, Now.AddMinutes(5), 0, 1));
        ledger.MatchFinished(Finished(kept, Now.AddDays(2), 0, 1));
        ledger.MatchStarted(Started("abandoned", TwoPlayer, 100, Now, Ana, Cid));
        await ledger.WhenSettledAsync();

        Assert.Equal(2, await Store.PurgeMatchesAsync(Now.AddDays(1)));

        Assert.Null(await Store.FindReplayAsync("old", DateTimeOffset.UnixEpoch));
        Assert.NotNull(await Store.FindReplayAsync("kept", DateTimeOffset.UnixEpoch));
        Assert.Equal(["kept"], (await Store.GetRecentMatchesAsync(Ana, DateTimeOffset.UnixEpoch, 20)).Select(m => m.MatchId));
        Assert.Equal(0, await Store.PurgeMatchesAsync(Now.AddDays(1)));
    }

    [SkippableFact]
    public async Task Store_failures_are_logged_with_the_match_id_and_never_reach_the_room()
    {
        await ExecuteSqlAsync("DROP TABLE match_seats");
        var match = Started("m-broken", TwoPlayer, 500, Now, Ana, Bob);
        var ledger = NewLedger();

        ledger.MatchStarted(match);
        var payouts = ledger.MatchFinished(Finished(match, Now.AddMinutes(5), 0, 1));
        await ledger.WhenSettledAsync();

        Assert.Equal([new SeatPayout(0, Ana, 1, 1000), new SeatPayout(1, Bob, 2, 0)], payouts);
        Assert.Equal(2, Logged("Error", "m-broken").Count());
        Assert.Equal("3000", (await ProfileAsync(Ana))["Coins"]);
    }

    [SkippableFact]
    public async Task A_negative_stake_is_neither_charged_nor_paid()
    {
        var match = Started("m-negative", TwoPlayer, -100_000, Now, Ana, Bob);
        var ledger = NewLedger();

        ledger.MatchStarted(match);
        Assert.Empty(ledger.MatchFinished(Finished(match, Now.AddMinutes(5), 0, 1)));
        await ledger.WhenSettledAsync();

        Assert.Equal(("3000", "3000"), ((await ProfileAsync(Ana))["Coins"], (await ProfileAsync(Bob))["Coins"]));
        Assert.Contains(Logged("Error", "m-negative"), l => l.Contains("-100000"));
    }

    [SkippableFact]
    public async Task A_players_own_profile_is_read_once_the_prizes_of_its_finished_match_are_in()
    {
        var match = Started("m1", TwoPlayer, 500, Now, Ana, Bob);
        var release = new TaskCompletionSource();
        var ledger = new MatchLedger(new MatchSettlement(HeldPayments.Wrap(Store, release.Task), time, logging.CreateLogger<MatchSettlement>()),
            logging.CreateLogger<MatchLedger>());
        var profiles = new global::Dicemarch.Server.Backend.UserDataService(Store, ledger, time);
        ledger.MatchStarted(match);
        await ledger.WhenSettledAsync();

        // The end notice is out as soon as the room knows the order; the winner's device reads its balance back on it.
        ledger.MatchFinished(Finished(match, Now, 1, 0));
        var own = profiles.GetAsync(new global::Dicemarch.Server.Backend.SignedInPlayer(Bob), Bob);
        // Another player's public entries are not held up by it.
        Assert.Equal("2500", (await profiles.GetAsync(new global::Dicemarch.Server.Backend.SignedInPlayer(Ana), Bob)).Data["Coins"].Value);
        release.SetResult();
        Assert.Equal("3500", (await own).Data["Coins"].Value);
    }
}
