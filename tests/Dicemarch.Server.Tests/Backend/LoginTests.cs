using System.Net;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Tests.Backend;

public sealed class LoginTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Custom_id_log_in_creates_the_account_once_then_finds_it()
    {
        string guest = Guid.NewGuid().ToString();
        var first = await server.GuestAsync(guest);
        var second = await server.GuestAsync(guest);
        var other = await server.GuestAsync();

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.Matches("^[0-9A-F]{16}$", first.PlayerId);
        Assert.True(first.SessionTicket.Length >= 22, "a ticket carries at least 128 random bits");
    }

    [Fact]
    public async Task Parallel_first_log_ins_with_one_custom_id_make_one_account()
    {
        string guest = Guid.NewGuid().ToString();
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.GuestAsync(guest)));

        Assert.Single(results.Select(r => r.PlayerId).Distinct());
        Assert.Single(results, r => r.NewlyCreated);
    }

    [Fact]
    public async Task Custom_id_log_in_without_create_refuses_an_unknown_id()
    {
        var response = await server.PostAsync(BackendRoutes.LoginWithCustomId, """{"customId":"nobody","createAccount":false}""");
        await response.RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.AccountNotFound);
    }

    [Fact]
    public async Task Registered_e_mail_account_logs_in_with_its_password_only()
    {
        var registered = await server.RegisterAsync("ana@example.com", "secret1");
        Assert.True(registered.NewlyCreated);

        // Addresses are matched without regard to case or surrounding blanks.
        var login = await (await server.EmailLoginAsync(" Ana@Example.com", "secret1")).OkAsync(BackendJsonContext.Default.LoginResult);
        Assert.Equal(registered.PlayerId, login.PlayerId);
        Assert.False(login.NewlyCreated);

        await (await server.EmailLoginAsync("ana@example.com", "secret2")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.WrongPassword);
        await (await server.EmailLoginAsync("bob@example.com", "secret1")).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.AccountNotFound);
    }

    [Theory]
    [InlineData("not-an-address", "secret1", HttpStatusCode.BadRequest, BackendErrorCodes.InvalidEmailAddress)]
    [InlineData("Ana <ana@example.com>", "secret1", HttpStatusCode.BadRequest, BackendErrorCodes.InvalidEmailAddress)]
    [InlineData("new@example.com", "12345", HttpStatusCode.BadRequest, BackendErrorCodes.InvalidPassword)]
    [InlineData("TAKEN@example.com", "secret1", HttpStatusCode.Conflict, BackendErrorCodes.EmailAddressNotAvailable)]
    public async Task Registration_refuses_bad_input_with_a_named_error(string email, string password, HttpStatusCode status, string code)
    {
        await server.RegisterAsync("taken@example.com", "secret1");
        var response = await server.PostAsync(BackendRoutes.Register, $$"""{"email":"{{email}}","password":"{{password}}"}""");
        await response.RefusedAsync(status, code);
    }

    [Fact]
    public async Task A_six_character_password_is_accepted()
    {
        var result = await server.RegisterAsync("six@example.com", "123456");
        Assert.True(result.NewlyCreated);
    }

    [Fact]
    public async Task Ten_failed_log_ins_lock_the_account_for_ten_minutes_even_when_sent_at_once()
    {
        await server.RegisterAsync("victim@example.com", "right-password");

        var guesses = await Task.WhenAll(Enumerable.Range(0, 14).Select(i => server.EmailLoginAsync("victim@example.com", "guess" + i)));
        var codes = await Task.WhenAll(guesses.Select(async r => (r.StatusCode, await r.Content.ReadAsStringAsync())));
        Assert.Equal(10, codes.Count(c => c.StatusCode == HttpStatusCode.Unauthorized));
        Assert.Equal(4, codes.Count(c => c.StatusCode == HttpStatusCode.TooManyRequests));

        await (await server.EmailLoginAsync("victim@example.com", "right-password")).RefusedAsync(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);

        server.Time.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));
        await (await server.EmailLoginAsync("victim@example.com", "right-password")).OkAsync();
    }

    [Fact]
    public async Task Throttling_counts_failures_only_within_the_window()
    {
        await server.RegisterAsync("slow@example.com", "right-password");
        for (int i = 0; i < 9; i++)
            await server.EmailLoginAsync("slow@example.com", "wrong");
        server.Time.Advance(TimeSpan.FromMinutes(6));
        for (int i = 0; i < 9; i++)
            await server.EmailLoginAsync("slow@example.com", "wrong");
        // 18 failures, but only 9 in the last ten minutes.
        server.Time.Advance(TimeSpan.FromMinutes(5));
        await (await server.EmailLoginAsync("slow@example.com", "right-password")).OkAsync();
    }

    [Fact]
    public async Task Neither_passwords_nor_tickets_reach_the_log()
    {
        var registered = await server.RegisterAsync("quiet@example.com", "hush-hush-1");
        await server.EmailLoginAsync("quiet@example.com", "wrong-guess-2");
        var login = await (await server.EmailLoginAsync("quiet@example.com", "hush-hush-1")).OkAsync(BackendJsonContext.Default.LoginResult);
        await server.PostAsync(BackendRoutes.DisplayName, """{"displayName":"X"}""", login.SessionTicket);

        string log = string.Join('\n', server.Log.Lines);
        Assert.NotEmpty(server.Log.Lines);
        Assert.DoesNotContain("hush-hush-1", log);
        Assert.DoesNotContain("wrong-guess-2", log);
        Assert.DoesNotContain(registered.SessionTicket, log);
        Assert.DoesNotContain(login.SessionTicket, log);
    }
}
