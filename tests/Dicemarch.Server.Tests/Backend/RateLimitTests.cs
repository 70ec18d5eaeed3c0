/*
 * Checks that one client address cannot ask without limit for recovery mails, recovery pages or
 * new guest accounts, and that a second address is unaffected. Tests start a server with small
 * limits through StartLimitedAsync, use them up from the default client, expect a 429, and then
 * repeat the request through ClientFrom. The clock is not moved, so the one-hour periods do not
 * run out during a test. The last theory covers the key by which clients are told apart.
 */
using System.Net;
using System.Text;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Backend;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>Per-client-address limits of what anyone may ask without signing in.</summary>
public sealed class RateLimitTests
{
    /// <summary>
    /// Three recovery mails, three page requests and two new guests per hour: small enough to reach
    /// with a few calls.
    /// </summary>
    private static Task<TestServer> StartLimitedAsync() => TestServer.StartAsync(configure: o =>
    {
        var limits = o.SignIn;
        (limits.RecoveryRequestsPerClient, limits.RecoveryRequestPeriod) = (3, TimeSpan.FromHours(1));
        (limits.RecoveryPageRequestsPerClient, limits.RecoveryPagePeriod) = (3, TimeSpan.FromHours(1));
        (limits.GuestAccountsPerClient, limits.GuestAccountPeriod) = (2, TimeSpan.FromHours(1));
    });

    private static Task<HttpResponseMessage> PostJsonAsync(HttpClient http, string path, string json) =>
        http.PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));

    public static TheoryData<string> RecoveryRequests => ["mail", "page", "page post"];

    /// <summary>
    /// Turns a case name into its request. The token is made up, so the page kinds get an ordinary
    /// refusal until the limit is reached, and the tests look just at whether the status is 429.
    /// </summary>
    private static Task<HttpResponseMessage> SendAsync(HttpClient http, string kind) => kind switch
    {
        "mail" => PostJsonAsync(http, BackendRoutes.RecoveryEmail, """{"email":"someone@example.com"}"""),
        "page" => http.GetAsync(BackendRoutes.RecoveryPage + "?token=guessed"),
        _ => http.PostAsync(BackendRoutes.RecoveryPage, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = "guessed", ["password"] = "new-password", ["confirm"] = "new-password",
        })),
    };

    [Theory]
    [MemberData(nameof(RecoveryRequests))]
    public async Task Recovery_requests_are_limited_per_client_address(string kind)
    {
        await using var server = await StartLimitedAsync();
        // Uses up the three allowed requests; the fourth, below, is the first over the limit.
        for (int i = 0; i < 3; i++)
            Assert.NotEqual(HttpStatusCode.TooManyRequests, (await SendAsync(server.Http, kind)).StatusCode);

        var refused = await SendAsync(server.Http, kind);
        Assert.Equal(HttpStatusCode.TooManyRequests, refused.StatusCode);
        // A missing header gives null, and null > TimeSpan.Zero is false, so this also fails when
        // no Retry-After is sent.
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero, "a refusal says when to try again");
        // The mail route answers with a JSON error code, the pages with text for a person to read.
        if (kind == "mail") await refused.RefusedAsync(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        else Assert.Contains("Too many tries", await refused.Content.ReadAsStringAsync());

        using var neighbour = server.ClientFrom("127.0.0.2");
        Assert.NotEqual(HttpStatusCode.TooManyRequests, (await SendAsync(neighbour, kind)).StatusCode);
    }

    [Fact]
    public async Task New_guest_accounts_are_limited_per_client_address_but_known_guests_still_sign_in()
    {
        await using var server = await StartLimitedAsync();
        // Builds the log-in body; with create false the server may only look the guest up.
        static string Guest(string id, bool create = true) => $$"""{"customId":"{{id}}","createAccount":{{(create ? "true" : "false")}}}""";
        await (await PostJsonAsync(server.Http, BackendRoutes.LoginWithCustomId, Guest("first"))).OkAsync();
        await (await PostJsonAsync(server.Http, BackendRoutes.LoginWithCustomId, Guest("second"))).OkAsync();

        await (await PostJsonAsync(server.Http, BackendRoutes.LoginWithCustomId, Guest("third")))
            .RefusedAsync(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        // The limit counts new accounts, not log-ins: "first" exists and gets in although both
        // creations are spent.
        await (await PostJsonAsync(server.Http, BackendRoutes.LoginWithCustomId, Guest("first"))).OkAsync();
        // Creates nothing, so it gets the usual 404 and not the 429 that "third" got.
        await (await PostJsonAsync(server.Http, BackendRoutes.LoginWithCustomId, Guest("unknown", create: false)))
            .RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.AccountNotFound);

        using var neighbour = server.ClientFrom("127.0.0.2");
        // The id refused above was not stored, and the second address may still create it.
        await (await PostJsonAsync(neighbour, BackendRoutes.LoginWithCustomId, Guest("third"))).OkAsync();
    }

    /// <summary>
    /// An IPv4 address mapped into IPv6 counts as the IPv4 one. IPv6 is cut to its first 64 bits:
    /// 2001:db8:1:2::1 and 2001:db8:1:2:aaaa:bbbb:cccc:dddd share a key, while 2001:db8:1:3::1 has
    /// another, so changing the lower half does not give a client a new count.
    /// </summary>
    [Theory]
    [InlineData("203.0.113.7", "203.0.113.7")]
    [InlineData("::ffff:203.0.113.7", "203.0.113.7")]
    [InlineData("2001:db8:1:2:aaaa:bbbb:cccc:dddd", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:2::1", "2001:db8:1:2::/64")]
    [InlineData("2001:db8:1:3::1", "2001:db8:1:3::/64")]
    public void A_client_is_its_IPv4_address_or_its_IPv6_network(string address, string key) =>
        Assert.Equal(key, ClientAddress.KeyOf(IPAddress.Parse(address)));
}
