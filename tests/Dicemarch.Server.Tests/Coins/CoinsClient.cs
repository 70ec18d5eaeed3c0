using System.Net.Http.Json;
using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Backend;
using Dicemarch.Server.Tests.Social;

namespace Dicemarch.Server.Tests.Coins;

/// <summary>Coin requests as a raw client sends them, and the ledger's books as the store keeps them.</summary>
public static class CoinsClient
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;

    public static Task<HttpResponseMessage> OperateAsync(this TestServer server, LoginResult player, string operation, CoinOperationRequest request) =>
        server.PostAsync(BackendRoutes.CoinOperation(operation), JsonSerializer.Serialize(request, Json.CoinOperationRequest), player.SessionTicket);

    public static async Task<CoinOperationResult> PaidAsync(this TestServer server, LoginResult player, string operation, CoinOperationRequest request) =>
        await (await server.OperateAsync(player, operation, request)).OkAsync(Json.CoinOperationResult);

    public static async Task<CoinBalanceResult> CoinsAsync(this TestServer server, LoginResult player) =>
        await (await server.GetAsync(BackendRoutes.Coins, player.SessionTicket)).OkAsync(Json.CoinBalanceResult);

    public static async Task<string> TokenAsync(this TestServer server, LoginResult player, string productId) =>
        (await (await server.PostAsync(BackendRoutes.StorePurchases, $$"""{"productId":"{{productId}}"}""", player.SessionTicket))
            .OkAsync(Json.StorePurchaseResult)).Token;

    /// <summary>A house advert started and, once its seconds have passed on the server's clock, completed.</summary>
    public static async Task<string> WatchedAdvertAsync(this TestServer server, LoginResult player)
    {
        var view = await (await server.PostAsync(BackendRoutes.AdvertViews, "{}", player.SessionTicket)).OkAsync(Json.AdvertViewResult);
        server.Time.Advance(TimeSpan.FromSeconds(view.Seconds));
        await (await server.PostAsync(BackendRoutes.AdvertViewComplete(view.ViewId), "{}", player.SessionTicket)).OkAsync();
        return view.ViewId;
    }

    /// <summary>Links a new social account of the stand-in to the player; answers its access token.</summary>
    public static async Task<AccessTokenResult> LinkedSocialAsync(this TestServer server, LoginResult player)
    {
        var social = await server.SocialAccountAsync("fb-" + Guid.NewGuid().ToString("N")[..12]);
        await (await server.PostAsync(BackendRoutes.LinkSocial,
            JsonSerializer.Serialize(new LinkSocialAccountRequest(social.AccessToken, ForceLink: true), Json.LinkSocialAccountRequest), player.SessionTicket)).OkAsync();
        return social;
    }

    /// <summary>An app request the social account sends to a new friend of its; answers the request's id.</summary>
    public static async Task<string> InvitationAsync(this TestServer server, AccessTokenResult sender)
    {
        string name = "friend-" + Guid.NewGuid().ToString("N")[..12];
        var friend = await server.SocialAccountAsync(name);
        await server.BefriendAsync(sender, name);
        return (await (await server.AppRequestAsync(sender, friend.UserId)).OkAsync(SocialJsonContext.Default.AppRequestResult)).Request;
    }

    public static CoinOperationRequest Op(string? item = null, int? index = null, bool paid = false, string? token = null, string? reference = null) =>
        new(Guid.NewGuid().ToString("N"), item, index, paid, token, reference);

    /// <summary>The balance as the coins request, the profile's "Coins" and the sum of the ledger's entries give it: always one figure.</summary>
    public static async Task<long> BooksAsync(this TestServer server, LoginResult player)
    {
        long balance = (await server.CoinsAsync(player)).Balance;
        string profile = (await server.UserDataAsync(player.PlayerId, player.SessionTicket)).Data["Coins"].Value;
        long sum = await server.Service<ICoinStore>().SumCoinEntriesAsync(player.PlayerId);
        Assert.Equal((balance, balance), (long.Parse(profile, System.Globalization.CultureInfo.InvariantCulture), sum));
        return balance;
    }
}
