/*
 * Follows password recovery from the request for a mail to the log-in with the new password.
 * RequestMailAsync asks for the mail, MailedLinkAsync reads the link from the one file in the
 * outbox folder, and PostNewPasswordAsync sends the form that the link opens. Tests then check
 * what a reset must end: the old password, older sessions, older links and room tokens. They also
 * check that links run out, that mails are rationed, and that secrets stay out of the log.
 */
using System.Net;
using System.Text.RegularExpressions;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Backend;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Server.Tests.Backend;

public sealed partial class RecoveryTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    /// <summary>
    /// Replaces the server that InitializeAsync started. Call it before making accounts, since the
    /// test goes on with the new server; DisposeAsync later ends whichever one the field holds.
    /// </summary>
    private async Task RestartWithAsync(CountingPasswordHasher hasher)
    {
        await server.DisposeAsync();
        server = await TestServer.StartAsync(services: s => s.AddSingleton<PasswordHasher>(hasher));
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// The percent sign belongs in the token's character set because the link carries it
    /// URL-escaped; without it the match would stop at the first escape.
    /// </summary>
    [GeneratedRegex(@"(http://\S+/recover\?token=([A-Za-z0-9_%-]+))")]
    private static partial Regex LinkPattern();

    private Task<HttpResponseMessage> RequestMailAsync(string email) =>
        server.PostAsync(BackendRoutes.RecoveryEmail, $$"""{"email":"{{email}}"}""");

    /// <summary>
    /// Flushes first, so that mails still queued are on disk before the folder is read. A missing
    /// folder counts as no mail.
    /// </summary>
    private async Task<string[]> MailsAsync()
    {
        await server.Service<MailOutbox>().FlushAsync();
        return Directory.Exists(server.OutboxFolder) ? Directory.GetFiles(server.OutboxFolder, "*.eml") : [];
    }

    /// <summary>
    /// Needs exactly one mail in the folder. A test that expects a second one has to delete the
    /// first.
    /// </summary>
    private async Task<Uri> MailedLinkAsync()
    {
        string mail = await File.ReadAllTextAsync(Assert.Single(await MailsAsync()));
        return new Uri(LinkPattern().Match(mail).Groups[1].Value);
    }

    private Task<HttpResponseMessage> PostNewPasswordAsync(Uri link, string password, string? confirm = null)
    {
        // Relies on token being the sole query parameter. It is unescaped here because the form
        // content escapes it again; otherwise the server would see a doubly escaped token.
        string token = Uri.UnescapeDataString(link.Query["?token=".Length..]);
        return server.Http.PostAsync(link.AbsolutePath, new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["token"] = token, ["password"] = password, ["confirm"] = confirm ?? password,
        }));
    }

    [Fact]
    public async Task The_answer_is_the_same_whether_or_not_the_address_has_an_account()
    {
        await server.RegisterAsync("known@example.com", "secret1");

        var known = await RequestMailAsync("known@example.com");
        var unknown = await RequestMailAsync("unknown@example.com");

        Assert.Equal(known.StatusCode, unknown.StatusCode);
        // Status and body must match, or the answer would tell whether an address has an account.
        // Just the mail, which goes to the known address alone, shows the difference.
        Assert.Equal(await known.Content.ReadAsStringAsync(), await unknown.Content.ReadAsStringAsync());
        string mail = await File.ReadAllTextAsync(Assert.Single(await MailsAsync()));
        Assert.Contains("To: known@example.com", mail);
    }

    [Fact]
    public async Task The_mailed_link_sets_a_new_password_once()
    {
        var account = await server.RegisterAsync("forgetful@example.com", "old-password");
        await (await RequestMailAsync("forgetful@example.com")).OkAsync();
        var link = await MailedLinkAsync();
        // The link must lead back to this server, host and port included, or the mailed address
        // could not be opened.
        Assert.Equal(server.BaseAddress.Authority, link.Authority);

        var form = await server.Http.GetAsync(link);
        Assert.Contains("<form method=\"post\"", await form.Content.ReadAsStringAsync());
        // The page belongs to a URL that holds a live token, so it must not be kept in a cache.
        Assert.Equal("no-store", form.Headers.CacheControl?.ToString());

        // The two refused forms must not use up the token: the same link still works for the valid
        // password after them.
        var mismatch = await PostNewPasswordAsync(link, "new-password", "other-password");
        Assert.Equal(HttpStatusCode.BadRequest, mismatch.StatusCode);
        var tooShort = await PostNewPasswordAsync(link, "short");
        Assert.Contains("at least 6", await tooShort.Content.ReadAsStringAsync());

        var done = await PostNewPasswordAsync(link, "new-password");
        Assert.Contains("Password changed", await done.Content.ReadAsStringAsync());

        await (await server.EmailLoginAsync("forgetful@example.com", "old-password")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.WrongPassword);
        await (await server.EmailLoginAsync("forgetful@example.com", "new-password")).OkAsync();
        // Sessions from before the reset end with it.
        await (await server.GetAsync(BackendRoutes.Friends, account.SessionTicket)).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.NotAuthenticated);

        // The link has done its work and is now refused; the log-in at the end confirms that the
        // third password was not stored.
        var again = await PostNewPasswordAsync(link, "third-password");
        Assert.Equal(HttpStatusCode.BadRequest, again.StatusCode);
        Assert.Contains("no longer valid", await (await server.Http.GetAsync(link)).Content.ReadAsStringAsync());
        await (await server.EmailLoginAsync("forgetful@example.com", "third-password")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.WrongPassword);
    }

    [Fact]
    public async Task The_link_expires_after_an_hour()
    {
        await server.RegisterAsync("late@example.com", "old-password");
        await (await RequestMailAsync("late@example.com")).OkAsync();
        var link = await MailedLinkAsync();

        // One second past the lifetime. The clock moves for the server as a whole, so no real
        // waiting is needed.
        server.Time.Advance(RecoveryService.TokenLifetime + TimeSpan.FromSeconds(1));

        Assert.Equal(HttpStatusCode.BadRequest, (await PostNewPasswordAsync(link, "new-password")).StatusCode);
        // An expired link changes nothing, so the old password still works.
        await (await server.EmailLoginAsync("late@example.com", "old-password")).OkAsync();
    }

    [Fact]
    public async Task Tokens_and_links_stay_out_of_the_log_and_mails_are_private_files()
    {
        await server.RegisterAsync("private@example.com", "old-password");
        await (await RequestMailAsync("private@example.com")).OkAsync();
        var link = await MailedLinkAsync();
        // Opens the link and posts the form, so the token passes through the server both in a URL
        // and in a body, the two places from which it could be logged.
        await server.Http.GetAsync(link);
        await PostNewPasswordAsync(link, "brand-new-password");

        // Compares the unescaped token, the form in which the server handles it.
        string token = Uri.UnescapeDataString(link.Query["?token=".Length..]);
        string log = string.Join('\n', server.Log.Lines);
        Assert.DoesNotContain(token, log);
        Assert.DoesNotContain("brand-new-password", log);
        // Read and write for the owner, nothing for group or others. GetUnixFileMode is not
        // supported on Windows, hence the condition.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Assert.Single(await MailsAsync())));
    }

    [Fact]
    public async Task A_malformed_address_is_refused_as_invalid()
    {
        await (await RequestMailAsync("no at sign")).RefusedAsync(HttpStatusCode.BadRequest, BackendErrorCodes.InvalidEmailAddress);
    }

    [Fact]
    public async Task A_guessed_or_used_token_costs_no_password_hashing()
    {
        var hasher = new CountingPasswordHasher();
        await RestartWithAsync(hasher);
        await server.RegisterAsync("owner@example.com", "old-password");
        await (await RequestMailAsync("owner@example.com")).OkAsync();
        var link = await MailedLinkAsync();
        await (await PostNewPasswordAsync(link, "new-password")).OkAsync();
        // Read after the registration and the successful reset, both of which hash a password, so
        // a later rise could come only from the refused forms.
        int hashes = hasher.Hashes;

        // Keeps the server's address from the real link but carries a token that was never mailed.
        var guessed = new Uri(link, BackendRoutes.RecoveryPage + "?token=" + new string('A', 43));
        Assert.Equal(HttpStatusCode.BadRequest, (await PostNewPasswordAsync(guessed, "other-password")).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await PostNewPasswordAsync(link, "other-password")).StatusCode);
        // Both tokens were turned down before the new password was hashed, so made-up tokens
        // cannot be used to make the server do costly work.
        Assert.Equal(hashes, hasher.Hashes);
    }

    [Fact]
    public async Task A_flood_of_requests_sends_one_mail_a_minute_and_a_new_link_ends_the_older_one()
    {
        await server.RegisterAsync("victim@example.com", "old-password");
        // Fifty requests from one address at one clock time: some must meet the client limit, and
        // those let through must still yield a single mail, which MailedLinkAsync checks below.
        var flood = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => RequestMailAsync("victim@example.com")));
        Assert.Contains(flood, r => r.StatusCode == HttpStatusCode.TooManyRequests);
        var first = await MailedLinkAsync();
        // Clears the folder, so that the next checks see new mails only.
        File.Delete(Assert.Single(await MailsAsync()));

        // The owner, elsewhere, asks too: the mail of a minute ago is the one to use.
        using var owner = server.ClientFrom("127.0.0.2");
        Task<HttpResponseMessage> OwnerAsks() =>
            owner.PostAsync(BackendRoutes.RecoveryEmail, new StringContent("""{"email":"victim@example.com"}""", System.Text.Encoding.UTF8, "application/json"));
        // The second address is under its own client limit and gets an ordinary answer, yet no
        // mail goes out, because the account was sent one less than a minute ago.
        await (await OwnerAsks()).OkAsync();
        Assert.Empty(await MailsAsync());
        // A full minute after the first mail the next request sends one again.
        server.Time.Advance(TimeSpan.FromMinutes(1));
        await (await OwnerAsks()).OkAsync();
        var second = await MailedLinkAsync();

        // The second mail replaced the first link, for opening the page as well as for posting the
        // form.
        Assert.Contains("no longer valid", await (await server.Http.GetAsync(first)).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, (await PostNewPasswordAsync(first, "stale-password")).StatusCode);
        await (await PostNewPasswordAsync(second, "new-password")).OkAsync();
        await (await server.EmailLoginAsync("victim@example.com", "new-password")).OkAsync();
    }

    [Fact]
    public async Task A_reset_ends_the_room_service_tokens_issued_before_it()
    {
        var before = await server.RegisterAsync("player@example.com", "old-password");
        string oldToken = await RoomTokenAsync(before);
        // Shows that the token works before the reset, so the 401 further down can be put down to
        // the reset.
        Assert.Equal(HttpStatusCode.OK, await HubHandshakeAsync(before.PlayerId, oldToken));

        await (await RequestMailAsync("player@example.com")).OkAsync();
        await (await PostNewPasswordAsync(await MailedLinkAsync(), "new-password")).OkAsync();

        Assert.Equal(HttpStatusCode.Unauthorized, await HubHandshakeAsync(before.PlayerId, oldToken));
        // The reset also ended the old session, so a new log-in is needed to get a fresh room
        // token.
        var after = await (await server.EmailLoginAsync("player@example.com", "new-password")).OkAsync(BackendJsonContext.Default.LoginResult);
        Assert.Equal(HttpStatusCode.OK, await HubHandshakeAsync(after.PlayerId, await RoomTokenAsync(after)));
    }

    private async Task<string> RoomTokenAsync(LoginResult player) =>
        (await (await server.PostAsync(BackendRoutes.RoomToken, """{"applicationId":"dicemarch"}""", player.SessionTicket))
            .OkAsync(BackendJsonContext.Default.RoomTokenResult)).Token;

    /// <summary>
    /// Tries the token on the room hub and then the chat hub, and returns the first status other
    /// than OK. An OK result therefore means that both accepted it.
    /// </summary>
    private async Task<HttpStatusCode> HubHandshakeAsync(string playerId, string token)
    {
        foreach (string hub in new[] { HubPaths.Rooms, HubPaths.Chat })
        {
            // Negotiate is the plain HTTP request that opens a SignalR connection, so the token
            // can be tested without a hub client.
            using var request = new HttpRequestMessage(HttpMethod.Post,
                $"{hub}/negotiate?negotiateVersion=1&{ConnectParameters.UserName}={Uri.EscapeDataString(playerId)}&{ConnectParameters.AppVersion}=1.4");
            request.Headers.Add(ConnectParameters.Token, token);
            var status = (await server.Http.SendAsync(request)).StatusCode;
            if (status != HttpStatusCode.OK) return status;
        }
        return HttpStatusCode.OK;
    }
}
