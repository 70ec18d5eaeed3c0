using Dicemarch.Protocol.Backend;
using Dicemarch.Rules;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Tests.Backend;
using static Dicemarch.Server.Tests.Coins.CoinsClient;
using static Dicemarch.Server.Tests.Matches.MatchFixture;

namespace Dicemarch.Server.Tests.Coins;

public abstract partial class CoinsContract
{
    [SkippableFact]
    public async Task Two_devices_of_one_account_spend_and_win_at_once_and_no_change_is_lost()
    {
        var s = Server;
        var phone = ana;
        var tablet = await s.GuestAsync(anaCustomId);
        s.Options.CoinCheatPhrase = "open sesame";
        await s.PaidAsync(phone, CoinOperations.CheatPhrase, Op("open sesame"));
        long start = await s.BooksAsync(phone);
        var shared = Op(paid: true);

        var spins = Enumerable.Range(0, 30).Select(i => s.PaidAsync(i % 2 == 0 ? phone : tablet, CoinOperations.WheelSpin, Op(paid: true)));
        var packs = Enumerable.Range(0, CoinsTable.PhrasePacks.Length).Select(i => s.PaidAsync(i % 2 == 0 ? tablet : phone, CoinOperations.ShopPack, Op("Chats", i)));
        // The same spin sent by both devices at once, as a retry racing its first try.
        var twice = new[] { s.PaidAsync(phone, CoinOperations.WheelSpin, shared), s.PaidAsync(tablet, CoinOperations.WheelSpin, shared) };
        var ledger = s.Service<MatchLedger>();
        var match = Started("m1", TwoPlayer, 500, s.Time.GetUtcNow(), phone.PlayerId, bob.PlayerId);
        ((IMatchLedger)ledger).MatchStarted(match);
        ((IMatchLedger)ledger).MatchFinished(Finished(match, s.Time.GetUtcNow(), 0, 1));
        var results = await Task.WhenAll(spins.Concat(packs).Concat(twice));
        await ledger.WhenSettledAsync();

        Assert.Equal(results[^1], results[^2]);
        var distinct = results[..^1];
        int paidSpins = distinct.Count(r => r.Reason == CoinReasons.Wheel);
        long expected = start + distinct.Sum(r => r.Amount) - paidSpins * WheelPrizes.PaidSpinCost - 500 + 1000;
        Assert.Equal(expected, await s.BooksAsync(phone));
        Assert.Equal(CoinsTable.PhrasePacks.Length, System.Text.RegularExpressions.Regex.Count((await s.CoinsAsync(tablet)).Chats, ";'"));
    }
}
