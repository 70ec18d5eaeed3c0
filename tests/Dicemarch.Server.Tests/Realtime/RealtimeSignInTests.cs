/*
 * Checks how the server decides who a connecting player is. Bad tokens are tried through the room
 * and chat clients to see the message a player would get, and through plain HTTP negotiation to
 * see the status code. The last test covers a valid token used twice, where the newer connection
 * wins and the older one loses its seat. Ids and tokens come from the shared server fixture, so
 * good tokens are issued by the same service that the server uses.
 */
using System.Net;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Identity;
using Microsoft.Extensions.Time.Testing;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

public sealed class RealtimeSignInTests(RealtimeServer server) : IClassFixture<RealtimeServer>
{
    private readonly TestMainThread main = new();

    /// <summary>
    /// The names must match the cases in TokenThatIs. "garbage" has no case of its own and takes
    /// the default, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> BadTokens => ["forged", "expired", "someone else's", "garbage"];

    private string TokenThatIs(string kind, string playerId)
    {
        switch (kind)
        {
            case "forged":
                // The player's own id and expiry, with the signature of another token.
                string[] mine = server.Token(playerId).Split('.');
                // Tokens have three parts separated by dots. The signature taken here was made for
                // the id with an x added, so it does not fit the first two parts.
                string[] other = server.Token(playerId + "x").Split('.');
                return $"{mine[0]}.{mine[1]}.{other[2]}";
            case "expired":
                // Issued with the server's own options on a clock set back by the token lifetime
                // plus one hour, so age is the one thing wrong with it.
                var yesterday = new FakeTimeProvider(DateTimeOffset.UtcNow - RoomTokenService.Lifetime - TimeSpan.FromHours(1));
                return new RoomTokenService(server.Options, yesterday).Issue(playerId);
            case "someone else's":
                // A genuine token, but issued for another id than the one the test connects with.
                return server.Token("someone-else-" + Guid.NewGuid().ToString("N"));
            default:
                return "not-a-token";
        }
    }

    [Theory]
    [MemberData(nameof(BadTokens))]
    public async Task A_bad_token_is_refused_at_connect_with_a_readable_message(string kind)
    {
        string id = server.NewPlayerId("victim");
        string token = TokenThatIs(kind, id);
        await using var rooms = server.RoomClient(main);
        await using var chat = server.ChatClient(main);
        string? roomError = null, chatError = null;
        bool connected = false;

        rooms.Connect(id, token, () => connected = true, e => roomError = e);
        chat.Connect(id, token, "1.4", () => connected = true, e => chatError = e);
        // Reads as both errors, or connected. A wrongly accepted token thus ends the wait at once
        // and fails on the next assertion instead of on a timeout.
        await main.Until(() => roomError is not null && chatError is not null || connected, "both refusals");

        Assert.False(connected);
        Assert.Contains("room service refused the sign-in", roomError);
        Assert.Contains("chat service refused the sign-in", chatError);
        Assert.False(rooms.IsConnected);
    }

    /// <summary>
    /// The columns are path, good token, version sent, token in the header and expected status. The
    /// chat row with a good token but no version expects 400 rather than 401, which tells a missing
    /// parameter from a failed sign-in.
    /// </summary>
    [Theory]
    [InlineData(HubPaths.Rooms, true, true, false, HttpStatusCode.OK)]
    [InlineData(HubPaths.Rooms, true, true, true, HttpStatusCode.OK)]
    [InlineData(HubPaths.Rooms, false, true, true, HttpStatusCode.Unauthorized)]
    [InlineData(HubPaths.Rooms, false, true, false, HttpStatusCode.Unauthorized)]
    [InlineData(HubPaths.Chat, true, true, true, HttpStatusCode.OK)]
    [InlineData(HubPaths.Chat, true, false, true, HttpStatusCode.BadRequest)]
    [InlineData(HubPaths.Chat, false, true, false, HttpStatusCode.Unauthorized)]
    public async Task Negotiation_checks_the_token_in_a_header_or_the_query_and_the_chat_application_version(
        string path, bool goodToken, bool withVersion, bool tokenInHeader, HttpStatusCode expected)
    {
        string id = server.NewPlayerId("http");
        string token = goodToken ? server.Token(id) : server.Token(id) + "x";
        // The token travels in the query or in the header, never in both, so each row proves one
        // way of passing it.
        string query = $"{ConnectParameters.UserName}={Uri.EscapeDataString(id)}"
            + (tokenInHeader ? "" : $"&{ConnectParameters.Token}={Uri.EscapeDataString(token)}")
            + (withVersion ? $"&{ConnectParameters.AppVersion}=1.4" : "");
        using var http = new HttpClient();
        // Negotiation is the HTTP request that SignalR makes before it opens a connection, so the
        // refusal can be read as a plain status code.
        using var request = new HttpRequestMessage(HttpMethod.Post, $"{server.Url}{path}/negotiate?negotiateVersion=1&{query}");
        if (tokenInHeader) request.Headers.Add(ConnectParameters.Token, token);
        var answer = await http.SendAsync(request);
        Assert.Equal(expected, answer.StatusCode);
    }

    [Fact]
    public async Task A_second_connection_of_the_same_player_replaces_the_first()
    {
        string room = "replace-" + Guid.NewGuid().ToString("N");
        await using var first = new RoomPlayer(server, main, "twice");
        await using var mate = new RoomPlayer(server, main, "mate");
        await first.ConnectAsync();
        await mate.ConnectAsync();
        await first.CreateAsync(room, new RoomCreateOptions(4));
        await mate.JoinAsync(room);

        // Same player id with a fresh token, on a client that does not join the room. The old seat
        // must therefore be given up, not taken over.
        await using var again = server.RoomClient(main);
        bool connected = false;
        again.Connect(first.Id, server.Token(first.Id), () => connected = true);
        await main.Until(() => connected && first.Disconnects.Count == 1, "the older connection to be closed");
        // The first player created the room, so the mate becomes master once that seat is gone.
        // The exact count of one also fails if the departure is reported twice.
        await main.Until(() => mate.Left.Count == 1 && mate.Client.IsMasterClient, "the room to forget the older connection");
        Assert.Equal(first.Id, mate.Left[0].UserId);
        Assert.True(again.IsConnected);
        Assert.False(first.Client.InRoom);
    }
}
