using System.Net;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class SocialLoginTests
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;

    /// <summary>
    /// The token goes into the JSON unescaped, so it must hold no quotes or backslashes. The bool
    /// is spelled out because C# would format it as True or False, which JSON does not accept.
    /// </summary>
    private static async Task<HttpResponseMessage> SocialLoginAsync(TestServer server, string token, bool create = true) =>
        await server.PostAsync(BackendRoutes.LoginWithSocial, $$"""{"accessToken":"{{token}}","createAccount":{{(create ? "true" : "false")}}}""");

    [Fact]
    public async Task A_token_the_social_network_refuses_signs_nobody_in()
    {
        await using var server = await TestServer.StartAsync();
        string message = await (await SocialLoginAsync(server, "token-of-123")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidSocialToken);
        Assert.Contains("does not know this access token", message);
        // The guest's ticket is valid and the link is forced, yet the social token is still
        // checked and refused.
        await (await server.PostAsync(BackendRoutes.LinkSocial, """{"accessToken":"token-of-123","forceLink":true}""", (await server.GuestAsync()).SessionTicket))
            .RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidSocialToken);
    }

    [Fact]
    public async Task Social_log_in_creates_the_account_once_then_finds_it()
    {
        await using var server = await TestServer.StartAsync(new FakeSocialNetwork());
        var first = await (await SocialLoginAsync(server, "token-of-123")).OkAsync(Json.LoginResult);
        var second = await (await SocialLoginAsync(server, "token-of-123")).OkAsync(Json.LoginResult);

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        await (await SocialLoginAsync(server, "forged")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.InvalidSocialToken);
        // The token itself is accepted but no account belongs to it, so with createAccount false
        // the answer is 404 instead of a new account.
        await (await SocialLoginAsync(server, "token-of-456", create: false)).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.AccountNotFound);
    }

    [Fact]
    public async Task A_forced_link_moves_the_social_account_to_the_signed_in_account()
    {
        await using var server = await TestServer.StartAsync(new FakeSocialNetwork());
        var socialAccount = await (await SocialLoginAsync(server, "token-of-777")).OkAsync(Json.LoginResult);
        var guest = await server.GuestAsync();

        await (await server.PostAsync(BackendRoutes.LinkSocial, """{"accessToken":"token-of-777","forceLink":false}""", guest.SessionTicket))
            .RefusedAsync(HttpStatusCode.Conflict, BackendErrorCodes.SocialAccountLinkedElsewhere);
        await (await server.PostAsync(BackendRoutes.LinkSocial, """{"accessToken":"token-of-777","forceLink":true}""", guest.SessionTicket)).OkAsync();

        var next = await (await SocialLoginAsync(server, "token-of-777")).OkAsync(Json.LoginResult);
        Assert.Equal(guest.PlayerId, next.PlayerId);
        Assert.NotEqual(socialAccount.PlayerId, next.PlayerId);
        Assert.False(next.NewlyCreated);

        // A social account starts with more coins; a link pays its bonus once, however often it is made again.
        await (await server.PostAsync(BackendRoutes.LinkSocial, """{"accessToken":"token-of-777","forceLink":true}""", guest.SessionTicket)).OkAsync();
        Assert.Equal(20000, await Coins.CoinsClient.BooksAsync(server, socialAccount));
        Assert.Equal(5000 + 15000, await Coins.CoinsClient.BooksAsync(server, guest));
        Assert.Equal([CoinReasons.Gift, CoinReasons.NewAccount], (await Coins.CoinsClient.CoinsAsync(server, guest)).History.Select(e => e.Reason));
    }
}
