using Dicemarch.Protocol.Backend;
using Dicemarch.Rules;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;
using static Dicemarch.Server.Tests.Coins.CoinsClient;
using static Dicemarch.Server.Tests.Matches.MatchFixture;

namespace Dicemarch.Server.Tests.Coins;

public abstract partial class CoinsContract
{
    /// <summary>Each operation made ready to pay, as a client would send it.</summary>
    private static readonly Dictionary<string, Func<TestServer, LoginResult, Task<(string Operation, CoinOperationRequest Request)>>> Paying = new()
    {
        ["sign-in bonus"] = (_, _) => Task.FromResult((CoinOperations.SignInBonus, Op())),
        ["free spin"] = (s, _) => { s.Time.Advance(TimeSpan.FromHours(4)); return Task.FromResult((CoinOperations.WheelSpin, Op())); },
        ["paid spin"] = (_, _) => Task.FromResult((CoinOperations.WheelSpin, Op(paid: true))),
        ["shop pack"] = (_, _) => Task.FromResult((CoinOperations.ShopPack, Op("Chats", 0))),
        ["coin pack"] = async (s, a) => (CoinOperations.CoinPack, Op(token: await s.TokenAsync(a, "ludo_coins_10000"))),
        ["advert reward"] = async (s, a) => (CoinOperations.AdvertReward, Op(reference: await s.WatchedAdvertAsync(a))),
        ["share reward"] = async (s, a) =>
        {
            await s.Service<IMatchStore>().RecordMatchStartAsync(Started("played", TwoPlayer, 0, s.Time.GetUtcNow(), a.PlayerId, "_BOT1"));
            return (CoinOperations.ShareReward, Op(reference: "played"));
        },
        ["invite reward"] = async (s, a) => (CoinOperations.InviteReward, Op(reference: await s.InvitationAsync(await s.LinkedSocialAsync(a)))),
        ["cheat phrase"] = (s, _) => { s.Options.CoinCheatPhrase = "open sesame"; return Task.FromResult((CoinOperations.CheatPhrase, Op("open sesame"))); },
    };

    public static TheoryData<string> PayingNames => [.. Paying.Keys];

    [SkippableTheory]
    [MemberData(nameof(PayingNames))]
    public async Task An_operation_retried_with_its_id_answers_its_first_result_and_pays_once(string name)
    {
        var s = Server;
        var (operation, request) = await Paying[name](s, ana);
        long before = await s.BooksAsync(ana);

        var first = await s.PaidAsync(ana, operation, request);
        var again = await s.PaidAsync(ana, operation, request);

        Assert.Equal(first, again);
        Assert.Equal(first.Balance, await s.BooksAsync(ana));
        // A paid spin's cost is an entry of its own.
        Assert.Equal(before + first.Amount - (request.Paid ? WheelPrizes.PaidSpinCost : 0), first.Balance);
        Assert.NotEqual(0, first.Amount);
        Assert.Equal(first.Reason, (await s.CoinsAsync(ana)).History[0].Reason);
    }

    [SkippableFact]
    public async Task A_new_account_starts_with_its_coins_as_an_entry_and_the_history_names_every_reason()
    {
        var s = Server;
        var history = (await s.CoinsAsync(ana)).History;
        Assert.Equal([new CoinEntry(CoinsTable.NewAccount, CoinReasons.NewAccount, null, s.Time.GetUtcNow())], history);
        var registered = await s.RegisterAsync("coins@example.com", "secret1");
        Assert.Equal(CoinsTable.NewAccount, await s.BooksAsync(registered));

        s.Options.CoinCheatPhrase = "open sesame";
        await s.PaidAsync(ana, CoinOperations.CheatPhrase, Op("open sesame"));
        await s.PaidAsync(ana, CoinOperations.ShopPack, Op("Chats", 4));
        var bought = await s.PaidAsync(ana, CoinOperations.ShopPack, Op("Emoji", 2));
        Assert.Equal(("Shop: Aliens", -10000L, ";'2'", null), (bought.Reason, bought.Amount, bought.Emoji, bought.Chats));
        var ledger = s.Service<MatchLedger>();
        var match = Started("m1", TwoPlayer, 500, s.Time.GetUtcNow(), ana.PlayerId, bob.PlayerId);
        ((IMatchLedger)ledger).MatchStarted(match);
        ((IMatchLedger)ledger).MatchFinished(Finished(match, s.Time.GetUtcNow(), 0, 1));
        await ledger.WhenSettledAsync();
        for (int i = 0; i < 20; i++) await s.PaidAsync(ana, CoinOperations.WheelSpin, Op(paid: true));

        var coins = await s.CoinsAsync(ana);
        Assert.Equal(CoinsService.HistoryLength, coins.History.Count);
        Assert.All(coins.History.Take(20), e => Assert.Contains(e.Reason, new[] { CoinReasons.Wheel, CoinReasons.WheelSpin }));
        Assert.Equal((";'4'", ";'2'"), (coins.Chats, coins.Emoji));
        Assert.Equal(coins.Balance, await s.BooksAsync(ana));

        // Older entries stay in the ledger: the reasons in the order they were made.
        var all = await ReasonsAsync(s, ana.PlayerId);
        Assert.Equal([CoinReasons.NewAccount, CoinReasons.Gift, "Shop: Laughing", "Shop: Aliens", CoinReasons.MatchStake, CoinReasons.MatchWon], all.Take(6));
        var bobs = await ReasonsAsync(s, bob.PlayerId);
        Assert.Equal([CoinReasons.NewAccount, CoinReasons.MatchStake], bobs);
        Assert.Equal(CoinsTable.NewAccount - 500, await s.BooksAsync(bob));
    }

    private static async Task<List<string>> ReasonsAsync(TestServer s, string playerId)
    {
        var store = s.Service<ICoinStore>();
        var account = await store.GetCoinAccountAsync(playerId, 1000);
        return [.. account!.History.Reverse().Select(e => e.Reason)];
    }

    [SkippableFact]
    public async Task The_wheel_pays_the_slice_the_server_drew_and_keeps_the_free_spin_interval_on_its_clock()
    {
        var s = Server;
        var created = s.Time.GetUtcNow();
        Assert.Equal(created + TimeSpan.FromHours(4), (await s.CoinsAsync(ana)).NextFreeSpin);

        s.Time.Advance(TimeSpan.FromHours(4));
        var free = await s.PaidAsync(ana, CoinOperations.WheelSpin, Op());
        Assert.Equal(WheelPrizes.Coins[free.Slice!.Value], free.Amount);
        Assert.Equal(s.Time.GetUtcNow() + TimeSpan.FromHours(4), free.NextFreeSpin);
        Assert.Equal(free.NextFreeSpin, (await s.CoinsAsync(ana)).NextFreeSpin);

        // Paid spins leave the free spin's time as it is, and each draws on its own.
        var slices = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            var paid = await s.PaidAsync(ana, CoinOperations.WheelSpin, Op(paid: true));
            Assert.Equal((WheelPrizes.Coins[paid.Slice!.Value], free.NextFreeSpin), (paid.Amount, paid.NextFreeSpin));
            slices.Add(paid.Slice.Value);
        }
        Assert.True(slices.Count > 2, $"40 spins landed on {slices.Count} slices only");

        s.Time.Advance(TimeSpan.FromHours(4));
        await s.PaidAsync(ana, CoinOperations.WheelSpin, Op());
        await s.BooksAsync(ana);
    }

    [SkippableFact]
    public async Task Rewards_with_a_limit_pay_again_once_it_allows()
    {
        var s = Server;
        for (int i = 0; i < 5; i++) await s.PaidAsync(ana, CoinOperations.AdvertReward, Op(reference: await s.WatchedAdvertAsync(ana)));
        string sixth = await s.WatchedAdvertAsync(ana);
        await (await s.OperateAsync(ana, CoinOperations.AdvertReward, Op(reference: sixth))).RefusedAsync(System.Net.HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused);
        s.Time.Advance(TimeSpan.FromHours(1));
        // The refused claim left the view unrewarded.
        await s.PaidAsync(ana, CoinOperations.AdvertReward, Op(reference: sixth));

        // Every sign-in pays once: a new ticket of the same account pays again.
        await s.PaidAsync(ana, CoinOperations.SignInBonus, Op());
        var again = await s.GuestAsync(anaCustomId);
        Assert.Equal(CoinsTable.SignInBonus, (await s.PaidAsync(again, CoinOperations.SignInBonus, Op())).Amount);
        Assert.Equal(CoinsTable.NewAccount + 6 * CoinsTable.AdvertReward + 2 * CoinsTable.SignInBonus, await s.BooksAsync(ana));
    }

    [SkippableFact]
    public async Task A_balance_kept_before_the_ledger_is_carried_over_by_the_first_operation()
    {
        var s = Server;
        // As a server before the ledger left the account: coins in the profile, no entries.
        await ExecuteSqlAsync(s, $"DELETE FROM coin_entries WHERE player_id = '{ana.PlayerId}'");
        await ExecuteSqlAsync(s, $"DELETE FROM coin_accounts WHERE player_id = '{ana.PlayerId}'");
        await ExecuteSqlAsync(s, $"UPDATE user_data SET data_value = '7000' WHERE player_id = '{ana.PlayerId}' AND data_key = 'Coins'");
        Assert.Equal(7000, (await s.CoinsAsync(ana)).Balance);

        var bonus = await s.PaidAsync(ana, CoinOperations.SignInBonus, Op());

        Assert.Equal(10000, bonus.Balance);
        Assert.Equal([(3000L, CoinReasons.SignInBonus, (string?)null), (7000L, CoinReasons.NewAccount, CoinAccountTransaction.CarriedOver)],
            (await s.CoinsAsync(ana)).History.Select(e => (e.Amount, e.Reason, e.Reference)));
        Assert.Equal(10000, await s.BooksAsync(ana));
    }

    [SkippableFact]
    public async Task A_purchase_token_outlives_a_restart_and_its_signing_key_is_the_owners_alone()
    {
        var s = Server;
        string token = await s.TokenAsync(ana, "ludo_coins_25000");
        await s.RestartAsync();

        var pack = await s.PaidAsync(ana, CoinOperations.CoinPack, Op(token: token));

        Assert.Equal((75000L, CoinReasons.CoinPack, CoinsTable.NewAccount + 75000L), (pack.Amount, pack.Reason, pack.Balance));
        string key = Path.Combine(s.Options.DataDirectory, "keys", "store-signing.key");
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
    }

    [SkippableFact]
    public async Task Packs_bought_by_a_player_with_a_full_profile_leave_its_next_write_possible()
    {
        var s = Server;
        for (int batch = 0; batch < BackendLimits.MaxUserDataEntriesPerPlayer / BackendLimits.MaxUserDataEntriesPerRequest; batch++)
        {
            string entries = string.Join(',', Enumerable.Range(batch * BackendLimits.MaxUserDataEntriesPerRequest, BackendLimits.MaxUserDataEntriesPerRequest).Select(i => $"\"K{i}\":\"1\""));
            await (await s.WriteUserDataAsync(ana, "{" + entries + "}")).OkAsync();
        }
        await s.PaidAsync(ana, CoinOperations.ShopPack, Op("Chats", 0));
        await s.PaidAsync(ana, CoinOperations.ShopPack, Op("Emoji", 0));

        await (await s.WriteUserDataAsync(ana, """{"K0":"2"}""")).OkAsync();
        Assert.Equal("2", (await s.UserDataAsync(ana.PlayerId, ana.SessionTicket)).Data["K0"].Value);
    }

    [SkippableFact]
    public async Task The_purge_keeps_an_operation_id_for_its_retention_and_then_forgets_it()
    {
        var s = Server;
        var request = Op(paid: true);
        var first = await s.PaidAsync(ana, CoinOperations.WheelSpin, request);
        var store = s.Service<IGameStore>();

        s.Time.Advance(SqlGameStore.CoinOperationRetention - TimeSpan.FromMinutes(1));
        await store.PurgeExpiredAsync(s.Time.GetUtcNow(), s.Time.GetUtcNow());
        // The session has long expired: the retry comes from a new sign-in of the account.
        var again = await s.GuestAsync(anaCustomId);
        Assert.Equal(first, await s.PaidAsync(again, CoinOperations.WheelSpin, request));

        s.Time.Advance(TimeSpan.FromMinutes(2));
        await store.PurgeExpiredAsync(s.Time.GetUtcNow(), s.Time.GetUtcNow());
        again = await s.GuestAsync(anaCustomId);
        Assert.Equal(first.Balance - WheelPrizes.PaidSpinCost + (await s.PaidAsync(again, CoinOperations.WheelSpin, request)).Amount, await s.BooksAsync(again));
    }
}
