using System.Net;
using System.Text;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class BadInputTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// A wrong type is reported by its JSON path, such as $.customId, and a missing or null field
    /// by its name. An array parses as JSON but still gets the not-valid message. The escaped NUL
    /// also parses, so it has to be caught in the decoded text.
    /// </summary>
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
    [InlineData("{\"customId\":\"a\\u0000b\",\"createAccount\":true}", "NUL")]
    public async Task Malformed_or_mistyped_bodies_get_a_clear_400_and_the_server_goes_on(string body, string expectedInMessage)
    {
        var response = await server.PostAsync(BackendRoutes.LoginWithCustomId, body);
        string message = await response.RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest);
        Assert.Contains(expectedInMessage, message);

        // A fresh guest login proves that the server still serves requests and creates accounts.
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

        // Only the coins every new account gets.
        Assert.Equal(["Coins"], (await server.UserDataAsync(player.PlayerId, player.SessionTicket)).Data.Keys);
    }

    [Fact]
    public async Task Unknown_backend_paths_get_a_json_404()
    {
        await (await server.PostAsync("/api/no-such-thing", "{}")).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.InvalidRequest);
    }

    /// <summary>
    /// The rows cover NUL characters in URL-encoded and multipart values, multipart bodies cut off
    /// before the closing boundary, and a multipart type that names no boundary.
    /// </summary>
    [Theory]
    [InlineData("/recover", "application/x-www-form-urlencoded", "token=abc%00&password=pass%00word&confirm=pass%00word")]
    [InlineData("/recover", "multipart/form-data; boundary=XX", "--XX\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\nabc")]
    [InlineData("/recover", "multipart/form-data", "token=abc")]
    [InlineData("/social", "application/x-www-form-urlencoded", "action=signup&name=a%00b&password=secret12")]
    [InlineData("/social", "multipart/form-data; boundary=XX", "--XX\r\nContent-Disposition: form-data; name=\"action\"\r\n\r\nsign")]
    [InlineData("/social", "multipart/form-data", "action=signup")]
    [InlineData("/recover", "multipart/form-data; boundary=XX", "--XX\r\nContent-Disposition: form-data; name=\"token\"\r\n\r\na\0b\r\n--XX--\r\n")]
    [InlineData("/social", "multipart/form-data; boundary=XX", "--XX\r\nContent-Disposition: form-data; name=\"action\"\r\n\r\nbefriend\r\n--XX\r\nContent-Disposition: form-data; name=\"name\"\r\n\r\na\0b\r\n--XX--\r\n")]
    public async Task Malformed_forms_get_a_400_and_leave_no_stack_trace(string path, string contentType, string body)
    {
        // Raw bytes and an unvalidated header send the row exactly as written; StringContent would
        // set a content type of its own.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        var response = await server.Http.PostAsync(path, content);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // The recover path answers with the JSON error format, the social path with readable text.
        if (path == "/recover") await response.RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidRequest);
        else Assert.Contains("could not be read", await response.Content.ReadAsStringAsync());
        // .NET stack frames are logged as lines starting with "   at ", so this catches an
        // exception that was logged even though the client got a tidy 400.
        Assert.DoesNotContain(server.Log.Lines, line => line.Contains("   at ", StringComparison.Ordinal) || line.StartsWith("Error", StringComparison.Ordinal));
        Assert.True((await server.GuestAsync()).NewlyCreated);
    }
}
