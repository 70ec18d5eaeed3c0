/*
 * Checks over HTTP that signed-in routes refuse requests without a valid ticket, that using a
 * ticket extends it, and that a room token belongs to the player whose ticket asked for it.
 * InitializeAsync starts a server for each test case and DisposeAsync stops it. Expiry is tested
 * by advancing the server's fake clock, so no test waits for a day to pass.
 */
using System.Net;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class SessionTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Each row is method, path and body. The player ids belong to no account made here, so an
    /// answer of 401 rather than 404 shows that the ticket counts first. A new route that needs a
    /// ticket is covered only once it has a row.
    /// </summary>
    public static TheoryData<string, string, string?> SignedInRequests => new()
    {
        { "GET", BackendRoutes.UserData("ABCDEF0123456789"), null },
        { "POST", BackendRoutes.UserData("ABCDEF0123456789"), """{"data":{"Coins":"1"}}""" },
        { "POST", BackendRoutes.DisplayName, """{"displayName":"x"}""" },
        { "GET", BackendRoutes.Friends, null },
        { "POST", BackendRoutes.Friends, """{"friendPlayerId":"ABCDEF0123456789"}""" },
        { "DELETE", BackendRoutes.Friend("ABCDEF0123456789"), null },
        { "POST", BackendRoutes.RoomToken, """{"applicationId":"app"}""" },
        { "POST", BackendRoutes.LinkSocial, """{"accessToken":"t","forceLink":true}""" },
    };

    [Theory]
    [MemberData(nameof(SignedInRequests))]
    public async Task Every_request_after_log_in_needs_a_valid_ticket(string method, string path, string? body)
    {
        // A missing, an unknown and a very long ticket must all end in the same refusal; the long
        // one must not cause a different error.
        foreach (string? ticket in new[] { null, "made-up-ticket", new string('x', 5000) })
        {
            var response = await server.SendAsync(new HttpMethod(method), path, body, ticket);
            await response.RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.NotAuthenticated);
        }
    }

    [Fact]
    public async Task A_ticket_expires_a_day_after_its_last_use()
    {
        var player = await server.GuestAsync();
        string path = BackendRoutes.UserData(player.PlayerId);

        server.Time.Advance(TimeSpan.FromHours(20));
        await (await server.GetAsync(path, player.SessionTicket)).OkAsync(); // renews it
        // This is hour 40 after log-in. The read at hour 20 moved the end to hour 44, so the
        // ticket still works; without renewal it would have ended at hour 24.
        server.Time.Advance(TimeSpan.FromHours(20));
        await (await server.GetAsync(path, player.SessionTicket)).OkAsync();

        // The read at hour 40 moved the end to hour 64, and this lands one second past it.
        server.Time.Advance(TimeSpan.FromHours(24) + TimeSpan.FromSeconds(1));
        await (await server.GetAsync(path, player.SessionTicket)).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.NotAuthenticated);
    }

    [Fact]
    public async Task The_room_token_is_bound_to_the_signed_in_player()
    {
        var player = await server.GuestAsync();
        var other = await server.GuestAsync();
        var response = await server.PostAsync(BackendRoutes.RoomToken, """{"applicationId":" app "}""", player.SessionTicket);
        var result = await response.OkAsync(BackendJsonContext.Default.RoomTokenResult);

        var tokens = server.Service<Dicemarch.Server.Identity.RoomTokenService>();
        Assert.True(tokens.Validate(player.PlayerId, result.Token));
        Assert.False(tokens.Validate(other.PlayerId, result.Token));
        // The clock has not moved since the token was issued, so this bounds its whole lifetime:
        // more than 23 hours.
        Assert.True(result.Expires > server.Time.GetUtcNow().AddHours(23));
    }
}
