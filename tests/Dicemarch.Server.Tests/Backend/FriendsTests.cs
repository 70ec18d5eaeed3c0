/*
 * Runs the friends and display-name routes against a server started afresh for each test, with
 * three new guests signed in. Requests go through AddAsync and ListAsync, which take the acting
 * player and send that player's session ticket; OkAsync or RefusedAsync then checks the answer. A
 * friendship is kept for one side, so a list belongs to the player who asks for it. Refusals are
 * checked by status and error code together.
 */
using System.Net;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class FriendsTests : IAsyncLifetime
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;
    private TestServer server = null!;
    private LoginResult ana = null!, bob = null!, cid = null!;

    /// <summary>
    /// xUnit makes a new instance per test and awaits this first, so the null! fields are set
    /// before a test reads them.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync();
        ana = await server.GuestAsync();
        bob = await server.GuestAsync();
        cid = await server.GuestAsync();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    private Task<HttpResponseMessage> AddAsync(LoginResult who, string friendId) =>
        server.PostAsync(BackendRoutes.Friends, $$"""{"friendPlayerId":"{{friendId}}"}""", who.SessionTicket);

    private async Task<List<FriendInfo>> ListAsync(LoginResult who) =>
        (await (await server.GetAsync(BackendRoutes.Friends, who.SessionTicket)).OkAsync(Json.FriendsListResult)).Friends;

    [Fact]
    public async Task Friends_are_added_listed_with_display_names_in_order_and_removed()
    {
        // As sign-in does: the display name is the player id.
        await (await server.PostAsync(BackendRoutes.DisplayName, $$"""{"displayName":"{{bob.PlayerId}}"}""", bob.SessionTicket)).OkAsync();
        // Cid is added first and has set no display name, so the list below holds null in that
        // place.
        await (await AddAsync(ana, cid.PlayerId)).OkAsync();
        // Gives the second friendship a later time, so the expected order is the order of adding:
        // cid, then bob.
        server.Time.Advance(TimeSpan.FromSeconds(1));
        await (await AddAsync(ana, bob.PlayerId)).OkAsync();

        Assert.Equal([new FriendInfo(cid.PlayerId, null), new FriendInfo(bob.PlayerId, bob.PlayerId)], await ListAsync(ana));
        Assert.Empty(await ListAsync(bob)); // one side only, until bob adds ana in turn

        await (await server.SendAsync(HttpMethod.Delete, BackendRoutes.Friend(cid.PlayerId), ticket: ana.SessionTicket)).OkAsync();
        Assert.Equal([new FriendInfo(bob.PlayerId, bob.PlayerId)], await ListAsync(ana));
    }

    [Fact]
    public async Task Unknown_self_and_repeated_friends_are_refused()
    {
        await (await AddAsync(ana, "0000000000000000")).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.PlayerNotFound);
        await (await AddAsync(ana, ana.PlayerId)).RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest);
        await (await AddAsync(ana, bob.PlayerId)).OkAsync();
        await (await AddAsync(ana, bob.PlayerId)).RefusedAsync(HttpStatusCode.Conflict, BackendErrorCodes.AlreadyFriends);
        await (await server.SendAsync(HttpMethod.Delete, BackendRoutes.Friend(cid.PlayerId), ticket: ana.SessionTicket))
            .RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.NotFriends);

        // The refused calls changed nothing: bob is listed once, and neither ana nor the unknown
        // player got in.
        Assert.Equal([bob.PlayerId], (await ListAsync(ana)).Select(f => f.PlayerId));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("line\nbreak")]
    [InlineData("A;B")]
    [InlineData("\u202EAna")]
    [InlineData("\uFEFFAna")]
    [InlineData("\u200B\u200D")]
    public async Task Display_names_must_be_printable_text(string name)
    {
        // The serializer escapes line breaks and the like, so the body stays valid JSON and the
        // refusal comes from the name rule, not from parsing. "A;B" shows that a semicolon is
        // refused although it prints.
        var response = await server.PostAsync(BackendRoutes.DisplayName,
            System.Text.Json.JsonSerializer.Serialize(new UpdateDisplayNameRequest(name), Json.UpdateDisplayNameRequest), ana.SessionTicket);
        await response.RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidDisplayName);
    }
}
