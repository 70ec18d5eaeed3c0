using System.Net;
using System.Text;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class BadInputTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData("{\"customId\":", "not valid JSON")]
    [InlineData("{\"customId\":5,\"createAccount\":true}", "$.customId")]
    [InlineData("{\"customId\":\"a\",\"createAccount\":\"yes\"}", "$.createAccount")]
    [InlineData("{\"customId\":null,\"createAccount\":true}", "customId")]
    [InlineData("{\"createAccount\":true}", "customId")]
    [InlineData("[1,2,3]", "not valid JSON")]
    [InlineData("null", "empty")]
    [InlineData("", "not valid JSON")]
    [InlineData("\u00ff\u00fe garbage", "not valid JSON")]
    public async Task Malformed_or_mistyped_bodies_get_a_clear_400_and_the_server_goes_on(string body, string expectedInMessage)
    {
        var response = await server.PostAsync(BackendRoutes.LoginWithCustomId, body);
        string message = await response.RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest);
        Assert.Contains(expectedInMessage, message);

        Assert.True((await server.GuestAsync()).NewlyCreated);
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_whether_or_not_it_announces_its_length()
    {
        var player = await server.GuestAsync();
        string huge = "{\"data\":{\"Coins\":\"" + new string('9', BackendLimits.MaxRequestBodyBytes) + "\"}}";

        var announced = await server.PostAsync(BackendRoutes.UserData(player.PlayerId), huge, player.SessionTicket);
        await announced.RefusedAsync(HttpStatusCode.RequestEntityTooLarge, BackendErrorCodes.RequestTooLarge);

        using var chunked = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.UserData(player.PlayerId))
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(huge))),
        };
        chunked.Headers.Authorization = new("Bearer", player.SessionTicket);
        chunked.Headers.TransferEncodingChunked = true;
        await (await server.Http.SendAsync(chunked)).RefusedAsync(HttpStatusCode.RequestEntityTooLarge, BackendErrorCodes.RequestTooLarge);

        Assert.Empty((await server.UserDataAsync(player.PlayerId, player.SessionTicket)).Data);
    }

    [Fact]
    public async Task Unknown_backend_paths_get_a_json_404()
    {
        await (await server.PostAsync("/api/no-such-thing", "{}")).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.InvalidRequest);
    }
}
