/*
 * Extension methods that let tests drive the social network's HTTP routes on a TestServer. Each
 * builds a request, sends it to a SocialRoutes address and hands back the raw response, the parsed
 * result or nothing. A test normally starts with SocialAccountAsync, whose AccessTokenResult then
 * supplies the access token that the friend, graph, app-request and share calls send.
 */
using System.Text.Json;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Tests.Backend;

namespace Dicemarch.Server.Tests.Social;

/// <summary>Raw HTTP against the social-network stand-in.</summary>
public static class SocialApi
{
    /// <summary>
    /// Sent by SocialLogInAsync when the caller passes null; an empty array is not null and is sent
    /// as it stands.
    /// </summary>
    public static readonly string[] GamePermissions = [SocialPermissions.PublicProfile, SocialPermissions.Email, SocialPermissions.UserFriends];

    private static readonly SocialJsonContext Json = SocialJsonContext.Default;

    public static Task<HttpResponseMessage> SignUpAsync(this TestServer server, string name, string password = "secret1") =>
        server.PostAsync(SocialRoutes.Accounts, JsonSerializer.Serialize(new SocialSignUpRequest(name, password), Json.SocialSignUpRequest));

    public static Task<HttpResponseMessage> SocialLogInAsync(this TestServer server, string name, string password = "secret1", string[]? permissions = null) =>
        server.PostAsync(SocialRoutes.AccessToken,
            JsonSerializer.Serialize(new AccessTokenRequest(name, password, permissions ?? GamePermissions), Json.AccessTokenRequest));

    /// <summary>Makes the account and logs in to it with the game's permissions.</summary>
    public static async Task<AccessTokenResult> SocialAccountAsync(this TestServer server, string name, string[]? permissions = null)
    {
        // Sign-up and log-in both fall back to the same default password, so the two calls match
        // without one being passed here.
        await (await server.SignUpAsync(name)).OkAsync(Json.SocialUser);
        return await (await server.SocialLogInAsync(name, permissions: permissions)).OkAsync(Json.AccessTokenResult);
    }

    public static async Task BefriendAsync(this TestServer server, AccessTokenResult who, string friendName) =>
        await (await server.PostAsync(SocialRoutes.Friends, JsonSerializer.Serialize(new FriendLinkRequest(friendName), Json.FriendLinkRequest), who.AccessToken))
            .OkAsync(Json.SocialUser);

    public static async Task<JsonElement> GraphAsync(this TestServer server, string query, AccessTokenResult who)
    {
        // The query is appended to the route unescaped, so callers write it exactly as it should
        // travel, such as "me?fields=name".
        var response = await server.GetAsync(SocialRoutes.Graph + query, who.AccessToken);
        string body = await response.Content.ReadAsStringAsync();
        // The body is read before the status is checked so that a failure message can quote it.
        Assert.True(response.IsSuccessStatusCode, $"expected success, got {(int)response.StatusCode}: {body}");
        // Clone gives an element that does not depend on the parsed document's lifetime.
        return JsonDocument.Parse(body).RootElement.Clone();
    }

    public static Task<HttpResponseMessage> AppRequestAsync(this TestServer server, AccessTokenResult who, params string[] to) =>
        server.PostAsync(SocialRoutes.AppRequests, JsonSerializer.Serialize(new AppRequest("Come play this great game!", to), Json.AppRequest), who.AccessToken);

    public static Task<HttpResponseMessage> ShareAsync(this TestServer server, AccessTokenResult who, string link = "https://dicemarch.example/store") =>
        server.PostAsync(SocialRoutes.Feed, JsonSerializer.Serialize(new ShareLinkRequest(link, "I'm playing Dicemarch!", ""), Json.ShareLinkRequest), who.AccessToken);
}
