using System.Net;
using Dicemarch.Protocol.Backend;
using Dicemarch.Rules;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;
using static Dicemarch.Server.Tests.Coins.CoinsClient;
using static Dicemarch.Server.Tests.Matches.MatchFixture;

namespace Dicemarch.Server.Tests.Coins;

/// <summary>The coin ledger through the real server, as a raw client meets it, on each store.</summary>
public abstract partial class CoinsContract : IAsyncLifetime
{
    private TestServer? server;
    private string? skipReason;
    private LoginResult ana = null!, bob = null!;
    private readonly string anaCustomId = Guid.NewGuid().ToString();

    /// <summary>The store's connection for the server, null for the data folder's SQLite file; or why to skip.</summary>
    protected abstract Task<(string? PostgresConnection, string? SkipReason)> DatabaseAsync();

    protected virtual Task DropDatabaseAsync() => Task.CompletedTask;

    /// <summary>Runs a statement on the server's database behind its back.</summary>
    protected abstract Task ExecuteSqlAsync(TestServer server, string sql);

    public async Task InitializeAsync()
    {
        (string? postgres, skipReason) = await DatabaseAsync();
        if (skipReason is not null) return;
        server = await TestServer.StartAsync(postgresConnection: postgres);
        ana = await server.GuestAsync(anaCustomId);
        bob = await server.GuestAsync();
    }

    public async Task DisposeAsync()
    {
        if (server is not null) await server.DisposeAsync();
        await DropDatabaseAsync();
    }

    private TestServer Server
    {
        get
        {
            Skip.If(skipReason is not null, skipReason);
            return server!;
        }
    }

    private sealed record Attempt(Func<TestServer, LoginResult, LoginResult, Task>? Setup,
        Func<TestServer, LoginResult, LoginResult, Task<HttpResponseMessage>> Try, HttpStatusCode Status, string Code);

    private static async Task PlayedAsync(TestServer server, string matchId, params string[] players) =>
        await server.Service<IMatchStore>().RecordMatchStartAsync(Started(matchId, TwoPlayer, 0, server.Time.GetUtcNow(), players));

    // What a setup keeps for its attempt to replay, by the test's own server.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<TestServer, string> Kept = new();

    private static readonly Dictionary<string, Attempt> Attempts = new()
    {
        ["write Coins"] = new(null, (s, a, _) => s.WriteUserDataAsync(a, """{"Coins":"1000000","Note":"x"}"""), HttpStatusCode.BadRequest, BackendErrorCodes.ServerOwnedData),
        ["write Chats"] = new(null, (s, a, _) => s.WriteUserDataAsync(a, """{"Note":"x","Chats":";'5'"}"""), HttpStatusCode.BadRequest, BackendErrorCodes.ServerOwnedData),
        ["write Emoji"] = new(null, (s, a, _) => s.WriteUserDataAsync(a, """{"Emoji":";'4'","Note":"x"}"""), HttpStatusCode.BadRequest, BackendErrorCodes.ServerOwnedData),
        ["a free spin before the first interval"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.WheelSpin, Op()), HttpStatusCode.Conflict, BackendErrorCodes.SpinNotDue),
        ["a second free spin within the interval"] = new(
            async (s, a, _) => { s.Time.Advance(TimeSpan.FromHours(4)); await s.PaidAsync(a, CoinOperations.WheelSpin, Op()); s.Time.Advance(TimeSpan.FromHours(4) - TimeSpan.FromSeconds(1)); },
            (s, a, _) => s.OperateAsync(a, CoinOperations.WheelSpin, Op()), HttpStatusCode.Conflict, BackendErrorCodes.SpinNotDue),
        ["a paid spin without the coins"] = new(
            (s, a, _) => s.PaidAsync(a, CoinOperations.ShopPack, Op("Chats", 1)),
            (s, a, _) => s.OperateAsync(a, CoinOperations.WheelSpin, Op(paid: true)), HttpStatusCode.Conflict, BackendErrorCodes.NotEnoughCoins),
        ["a pack without the coins"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.ShopPack, Op("Chats", 5)), HttpStatusCode.Conflict, BackendErrorCodes.NotEnoughCoins),
        ["a pack bought twice"] = new(
            (s, a, _) => s.PaidAsync(a, CoinOperations.ShopPack, Op("Emoji", 0)),
            (s, a, _) => s.OperateAsync(a, CoinOperations.ShopPack, Op("Emoji", 0)), HttpStatusCode.Conflict, BackendErrorCodes.AlreadyOwned),
        ["a pack the shop does not sell"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.ShopPack, Op("Emoji", 5)), HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest),
        ["a shop item of another kind"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.ShopPack, Op("Coins", 0)), HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest),
        ["a purchase token replayed"] = new(
            async (s, a, _) => await s.PaidAsync(a, CoinOperations.CoinPack, Op(token: Kept[s] = await s.TokenAsync(a, "ludo_coins_1000"))),
            (s, a, _) => s.OperateAsync(a, CoinOperations.CoinPack, Op(token: Kept[s])), HttpStatusCode.Conflict, BackendErrorCodes.InvalidPurchaseToken),
        ["a made-up token"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.CoinPack, Op(token: "czEKbHVkb19jb2luc18yNTAwMAo.AAAA")), HttpStatusCode.BadRequest, BackendErrorCodes.InvalidPurchaseToken),
        ["a token that is no base64"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.CoinPack, Op(token: "%%.\u0001")), HttpStatusCode.BadRequest, BackendErrorCodes.InvalidPurchaseToken),
        ["a token of many kilobytes"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.CoinPack, Op(token: new string('A', 30_000) + ".AA")), HttpStatusCode.BadRequest, BackendErrorCodes.InvalidPurchaseToken),
        ["a token with its product changed"] = new(null, async (s, a, _) =>
            {
                string token = await s.TokenAsync(a, "ludo_coins_1000");
                string[] parts = token.Split('.');
                string payload = System.Text.Encoding.UTF8.GetString(System.Buffers.Text.Base64Url.DecodeFromChars(parts[0])).Replace("ludo_coins_1000", "ludo_coins_25000");
                return await s.OperateAsync(a, CoinOperations.CoinPack, Op(token: System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(payload)) + "." + parts[1]));
            }, HttpStatusCode.BadRequest, BackendErrorCodes.InvalidPurchaseToken),
        ["another account's token"] = new(null, async (s, a, b) => await s.OperateAsync(a, CoinOperations.CoinPack, Op(token: await s.TokenAsync(b, "ludo_coins_25000"))),
            HttpStatusCode.BadRequest, BackendErrorCodes.InvalidPurchaseToken),
        ["a product the store does not sell"] = new(null, (s, a, _) => s.PostAsync(BackendRoutes.StorePurchases, """{"productId":"ludo_coins_100000"}""", a.SessionTicket),
            HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest),
        ["an advert reward without a view"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.AdvertReward, Op(reference: "0123456789ABCDEF0123456789ABCDEF")),
            HttpStatusCode.Conflict, BackendErrorCodes.InvalidAdvertView),
        ["an advert reward for a view not completed"] = new(null, async (s, a, _) =>
            {
                var view = await (await s.PostAsync(BackendRoutes.AdvertViews, "{}", a.SessionTicket)).OkAsync(BackendJsonContext.Default.AdvertViewResult);
                s.Time.Advance(TimeSpan.FromMinutes(1));
                return await s.OperateAsync(a, CoinOperations.AdvertReward, Op(reference: view.ViewId));
            }, HttpStatusCode.Conflict, BackendErrorCodes.InvalidAdvertView),
        ["an advert completed before its seconds"] = new(null, async (s, a, _) =>
            {
                var view = await (await s.PostAsync(BackendRoutes.AdvertViews, "{}", a.SessionTicket)).OkAsync(BackendJsonContext.Default.AdvertViewResult);
                s.Time.Advance(TimeSpan.FromSeconds(view.Seconds) - TimeSpan.FromMilliseconds(1));
                return await s.PostAsync(BackendRoutes.AdvertViewComplete(view.ViewId), "{}", a.SessionTicket);
            }, HttpStatusCode.Conflict, BackendErrorCodes.InvalidAdvertView),
        ["another account's advert view"] = new(null, async (s, a, b) => await s.OperateAsync(a, CoinOperations.AdvertReward, Op(reference: await s.WatchedAdvertAsync(b))),
            HttpStatusCode.Conflict, BackendErrorCodes.InvalidAdvertView),
        ["one advert view rewarded twice"] = new(
            async (s, a, _) => await s.PaidAsync(a, CoinOperations.AdvertReward, Op(reference: Kept[s] = await s.WatchedAdvertAsync(a))),
            (s, a, _) => s.OperateAsync(a, CoinOperations.AdvertReward, Op(reference: Kept[s])), HttpStatusCode.Conflict, BackendErrorCodes.InvalidAdvertView),
        ["an advert reward over the hourly cap"] = new(
            async (s, a, _) => { for (int i = 0; i < 5; i++) await s.PaidAsync(a, CoinOperations.AdvertReward, Op(reference: await s.WatchedAdvertAsync(a))); },
            async (s, a, _) => await s.OperateAsync(a, CoinOperations.AdvertReward, Op(reference: await s.WatchedAdvertAsync(a))), HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["one advert started more often than the hour allows"] = new(
            async (s, a, _) => { for (int i = 0; i < 20; i++) await (await s.PostAsync(BackendRoutes.AdvertViews, "{}", a.SessionTicket)).OkAsync(); },
            (s, a, _) => s.PostAsync(BackendRoutes.AdvertViews, "{}", a.SessionTicket), HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts),
        ["the share reward twice"] = new(
            async (s, a, b) => { await PlayedAsync(s, "shared", a.PlayerId, b.PlayerId); await s.PaidAsync(a, CoinOperations.ShareReward, Op(reference: "shared")); },
            (s, a, _) => s.OperateAsync(a, CoinOperations.ShareReward, Op(reference: "shared")), HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["the share reward for a match not played"] = new(
            (s, _, b) => PlayedAsync(s, "others", b.PlayerId, "_BOT1"),
            (s, a, _) => s.OperateAsync(a, CoinOperations.ShareReward, Op(reference: "others")), HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["an invite reward for an app request the social network never sent"] = new(
            async (s, a, _) => await s.LinkedSocialAsync(a),
            (s, a, _) => s.OperateAsync(a, CoinOperations.InviteReward, Op(reference: "123456789012345")), HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["an invite reward without a linked social account"] = new(null, async (s, a, b) =>
            await s.OperateAsync(a, CoinOperations.InviteReward, Op(reference: await s.InvitationAsync(await s.LinkedSocialAsync(b)))),
            HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["another account's invitation"] = new(
            async (s, a, _) => await s.LinkedSocialAsync(a),
            async (s, a, b) => await s.OperateAsync(a, CoinOperations.InviteReward, Op(reference: await s.InvitationAsync(await s.LinkedSocialAsync(b)))),
            HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["one invitation rewarded twice"] = new(
            async (s, a, _) => await s.PaidAsync(a, CoinOperations.InviteReward, Op(reference: Kept[s] = await s.InvitationAsync(await s.LinkedSocialAsync(a)))),
            (s, a, _) => s.OperateAsync(a, CoinOperations.InviteReward, Op(reference: Kept[s])), HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["an invite reward without an app request id"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.InviteReward, Op()),
            HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest),
        ["the cheat phrase while none is set"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.CheatPhrase, Op("")), HttpStatusCode.Forbidden, BackendErrorCodes.NotAllowed),
        ["a wrong cheat phrase"] = new(
            (s, _, _) => { s.Options.CoinCheatPhrase = "open sesame"; return Task.CompletedTask; },
            (s, a, _) => s.OperateAsync(a, CoinOperations.CheatPhrase, Op("open sesame ")), HttpStatusCode.Forbidden, BackendErrorCodes.NotAllowed),
        ["a sign-in bonus twice with one ticket"] = new(
            (s, a, _) => s.PaidAsync(a, CoinOperations.SignInBonus, Op()),
            (s, a, _) => s.OperateAsync(a, CoinOperations.SignInBonus, Op()), HttpStatusCode.Conflict, BackendErrorCodes.RewardRefused),
        ["an operation id used for another operation"] = new(
            (s, a, _) => s.PaidAsync(a, CoinOperations.SignInBonus, Op() with { OperationId = "reused" }),
            (s, a, _) => s.OperateAsync(a, CoinOperations.ShopPack, Op("Chats", 0) with { OperationId = "reused" }), HttpStatusCode.Conflict, BackendErrorCodes.InvalidRequest),
        ["an operation id with other characters"] = new(null, (s, a, _) => s.OperateAsync(a, CoinOperations.SignInBonus, Op() with { OperationId = "a b" }),
            HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest),
        ["an operation the server does not know"] = new(null, (s, a, _) => s.OperateAsync(a, "free-coins", Op()), HttpStatusCode.NotFound, BackendErrorCodes.InvalidRequest),
        ["an operation without a session"] = new(null, (s, _, _) => s.PostAsync(BackendRoutes.CoinOperation(CoinOperations.SignInBonus), """{"operationId":"x"}"""),
            HttpStatusCode.Unauthorized, BackendErrorCodes.NotAuthenticated),
    };

    public static TheoryData<string> AttemptNames => [.. Attempts.Keys];

    [SkippableTheory]
    [MemberData(nameof(AttemptNames))]
    public async Task A_raw_client_attempt_is_refused_and_pays_nothing(string attempt)
    {
        var (setup, tryIt, status, code) = Attempts[attempt];
        var s = Server;
        if (setup is not null) await setup(s, ana, bob);
        long before = await s.BooksAsync(ana);
        int entries = (await s.CoinsAsync(ana)).History.Count;

        await (await tryIt(s, ana, bob)).RefusedAsync(status, code);

        Assert.Equal(before, await s.BooksAsync(ana));
        Assert.Equal(entries, (await s.CoinsAsync(ana)).History.Count);
        Assert.DoesNotContain("Note", (await s.UserDataAsync(ana.PlayerId, ana.SessionTicket)).Data.Keys);
    }
}
