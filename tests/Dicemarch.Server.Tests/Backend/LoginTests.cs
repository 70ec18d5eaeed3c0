/*
 * Checks logging in by custom id and by password: account creation, named refusals, the limits on
 * failed tries, and what reaches the log. Simple tests share the server started for each test,
 * while those that need other limits, a counting hasher or another database start their own.
 * Delays run on the server's test clock, so a delayed log-in is started without awaiting it,
 * WaitStartedAsync confirms that its wait has begun, and Advance then releases it. Theories over
 * LoginKind hold the e-mail and social log-ins to the same rules, and OnDatabaseAsync repeats a
 * test on SQLite and PostgreSQL.
 */
using System.Net;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Tests.Storage;
using Microsoft.Extensions.DependencyInjection;

namespace Dicemarch.Server.Tests.Backend;

public sealed class LoginTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Custom_id_log_in_creates_the_account_once_then_finds_it()
    {
        // A fresh id keeps this guest apart from the third one, which logs in without naming an
        // id.
        string guest = Guid.NewGuid().ToString();
        var first = await server.GuestAsync(guest);
        var second = await server.GuestAsync(guest);
        var other = await server.GuestAsync();

        Assert.True(first.NewlyCreated);
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayerId, second.PlayerId);
        // The account is the same but each log-in gets its own ticket.
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        Assert.Matches("^[0-9A-F]{16}$", first.PlayerId);
        // At six bits a character, as in Base64, 21 characters hold 126 bits and 22 hold 132, so
        // 22 is the least that can carry 128.
        Assert.True(first.SessionTicket.Length >= 22, "a ticket carries at least 128 random bits");
    }

    [Fact]
    public async Task Parallel_first_log_ins_with_one_custom_id_make_one_account()
    {
        string guest = Guid.NewGuid().ToString();
        // Eight requests race to create the same account. One must win, and the other seven must
        // find its account instead of failing or making a second.
        var results = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.GuestAsync(guest)));

        Assert.Single(results.Select(r => r.PlayerId).Distinct());
        // Exactly one answer may claim the creation, even though the requests overlapped.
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

        // The two refusals differ on purpose of the test: a known address with a wrong password
        // gives 401, an address without an account gives 404.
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
        // Must come before the request under test: the last case asks for this address in capitals
        // and is refused because case does not make an address new.
        await server.RegisterAsync("taken@example.com", "secret1");
        var response = await server.PostAsync(BackendRoutes.Register, $$"""{"email":"{{email}}","password":"{{password}}"}""");
        await response.RefusedAsync(status, code);
    }

    [Fact]
    public async Task A_six_character_password_is_accepted()
    {
        // Six is the shortest length allowed; the five characters of "12345" are refused in the
        // theory above.
        var result = await server.RegisterAsync("six@example.com", "123456");
        Assert.True(result.NewlyCreated);
    }

    [Fact]
    public async Task A_burst_of_parallel_guesses_cannot_slip_past_the_count()
    {
        await server.RegisterAsync("victim@example.com", "right-password");

        // ToArray starts the fourteen requests now. Left lazy, Select would send nothing until
        // WhenAll, and the loop below would wait for delays that had not begun.
        var guesses = Enumerable.Range(0, 14).Select(i => server.EmailLoginAsync("victim@example.com", "guess" + i)).ToArray();
        // The four beyond the limit each wait, longer one after the other, before they are checked.
        foreach (int seconds in new[] { 1, 2, 4, 8 }) await server.Time.WaitStartedAsync(TimeSpan.FromSeconds(seconds));
        // The four waits began at the same clock time, so moving on by the longest, 8 s, ends the
        // shorter ones as well.
        server.Time.Advance(TimeSpan.FromSeconds(8));

        var statuses = (await Task.WhenAll(guesses)).Select(r => r.StatusCode).ToList();
        // Ten tries fit the default limit and get the plain answer; 14 - 10 = 4 are over it. If
        // tries were counted only once their checks had finished, more than ten could get through.
        Assert.Equal(10, statuses.Count(c => c == HttpStatusCode.Unauthorized));
        Assert.Equal(4, statuses.Count(c => c == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public async Task Failures_count_only_within_the_window()
    {
        await using var limited = await TestServer.StartAsync(configure: o => o.SignIn.FailuresPerAccount = 3);
        await limited.RegisterAsync("slow@example.com", "right-password");
        for (int i = 0; i < 2; i++)
            await (await limited.EmailLoginAsync("slow@example.com", "wrong")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.WrongPassword);
        // One second more than the ten-minute window, so the two failures above no longer count
        // and the next three tries see 0, 1 and 2 earlier failures, each below the limit of 3.
        limited.Time.Advance(TimeSpan.FromMinutes(10) + TimeSpan.FromSeconds(1));
        // Five failures, but only three in the last ten minutes: not locked until now.
        for (int i = 0; i < 3; i++)
            await (await limited.EmailLoginAsync("slow@example.com", "wrong")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.WrongPassword);
        // This try finds three failures in the window and is made to wait. Awaiting it here would
        // hang, since the clock moves only two lines further down.
        var locked = limited.EmailLoginAsync("slow@example.com", "wrong");
        await limited.Time.WaitStartedAsync(TimeSpan.FromSeconds(1));
        limited.Time.Advance(TimeSpan.FromSeconds(1));
        await (await locked).RefusedAsync(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
    }

    /// <summary>
    /// Shared by the theories that both log-ins must pass.
    /// </summary>
    public static TheoryData<LoginKind> Kinds => [LoginKind.Backend, LoginKind.Social];

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_locked_account_lets_the_right_password_in_after_a_delay_that_grows_with_failures(LoginKind kind)
    {
        // A limit of 3 reaches the delays after few requests.
        await using var limited = await TestServer.StartAsync(configure: o => o.SignIn.FailuresPerAccount = 3);
        string name = await kind.MakeAccountAsync(limited, "owner", "right-password");
        for (int i = 0; i < 3; i++)
            await (await kind.LogInAsync(limited.Http, name, "stranger-guess")).RefusedAsync(HttpStatusCode.Unauthorized, kind.WrongCode);

        // Past the limit every try waits first: 1 s, then 2 s, then 4 s.
        foreach (int seconds in new[] { 1, 2 })
        {
            var guess = kind.LogInAsync(limited.Http, name, "stranger-guess");
            // The wait must have begun before the clock moves; otherwise it would start from the
            // later time and not end with this step.
            await limited.Time.WaitStartedAsync(TimeSpan.FromSeconds(seconds));
            limited.Time.Advance(TimeSpan.FromSeconds(seconds));
            // A wrong password past the limit gets the "too many" code instead of the
            // wrong-password one, and it counts as a further failure, which doubles the next wait.
            await (await guess).RefusedAsync(HttpStatusCode.TooManyRequests, kind.TooManyCode);
        }
        // Five failures lie behind this try, so its wait is 4 s. The right password is not spared
        // the wait, but it is still accepted after it.
        var owner = kind.LogInAsync(limited.Http, name, "right-password");
        await limited.Time.WaitStartedAsync(TimeSpan.FromSeconds(4));
        // Stops at 3.999 s to show that the answer does not come early; the last millisecond below
        // completes the wait.
        limited.Time.Advance(TimeSpan.FromSeconds(4) - TimeSpan.FromMilliseconds(1));
        Assert.False(owner.IsCompleted, "answered before its wait was over");
        limited.Time.Advance(TimeSpan.FromMilliseconds(1));
        await (await owner).OkAsync();

        // The success forgot the failures: a typo now is an ordinary wrong password, at once.
        await (await kind.LogInAsync(limited.Http, name, "typo")).RefusedAsync(HttpStatusCode.Unauthorized, kind.WrongCode);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Failures_are_limited_per_client_address_on_any_account(LoginKind kind)
    {
        // The test keeps its own reference to the hasher the server uses, so it can read how many
        // checks the requests caused.
        var hasher = new CountingPasswordHasher();
        await using var limited = await TestServer.StartAsync(configure: o => o.SignIn.FailuresPerClient = 3,
            services: s => s.AddSingleton<PasswordHasher>(hasher));
        string owner = await kind.MakeAccountAsync(limited, "owner", "right-password");
        string other = await kind.MakeAccountAsync(limited, "other", "other-password");
        // Three failures spread over three names, so no account has more than one and only the
        // address reaches its limit of 3. The last name has no account and must count all the
        // same.
        await kind.LogInAsync(limited.Http, owner, "guess-1");
        await kind.LogInAsync(limited.Http, other, "guess-2");
        await kind.LogInAsync(limited.Http, "nobody", "guess-3");
        // Taken after the three failures; a refusal made before hashing leaves this number
        // unchanged.
        int checks = hasher.Checks;

        // This address is refused before any hashing, even with the right password; another address is not.
        await (await kind.LogInAsync(limited.Http, owner, "right-password")).RefusedAsync(HttpStatusCode.TooManyRequests, kind.TooManyCode);
        Assert.Equal(checks, hasher.Checks);
        // A client with another source address has its own count, so the owner can still get in
        // while the first address is shut out.
        using var neighbour = limited.ClientFrom("127.0.0.2");
        await (await kind.LogInAsync(neighbour, owner, "right-password")).OkAsync();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task An_unknown_name_costs_one_password_check_like_a_wrong_password(LoginKind kind)
    {
        var hasher = new CountingPasswordHasher();
        await using var counted = await TestServer.StartAsync(services: s => s.AddSingleton<PasswordHasher>(hasher));
        string name = await kind.MakeAccountAsync(counted, "known", "right-password");

        // Read after the account is made, so that only the two log-ins below are counted.
        int before = hasher.Checks;
        await (await kind.LogInAsync(counted.Http, name, "wrong-password")).RefusedAsync(HttpStatusCode.Unauthorized, kind.WrongCode);
        Assert.Equal(before + 1, hasher.Checks);
        // The e-mail log-in needs something shaped like an address; a bare word could be turned
        // down for its form rather than for being unknown.
        var unknown = await kind.LogInAsync(counted.Http, kind == LoginKind.Backend ? "unknown@example.com" : "unknown", "wrong-password");
        await unknown.RefusedAsync(kind.UnknownStatus, kind.UnknownCode);
        // One check for the wrong password and one for the unknown name. Without the second, an
        // unknown name would be answered noticeably faster than a known one.
        Assert.Equal(before + 2, hasher.Checks);
    }

    /// <summary>
    /// Names passed to OnDatabaseAsync, where "postgres" selects PostgreSQL and another value
    /// SQLite.
    /// </summary>
    public static TheoryData<string> Databases => ["sqlite", "postgres"];

    /// <summary>
    /// A plain Theory would report the skip raised in OnDatabaseAsync as a failure.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public Task A_success_clears_earlier_failures(string database) => OnDatabaseAsync(database, async postgres =>
    {
        await using var limited = await TestServer.StartAsync(postgresConnection: postgres, configure: o => o.SignIn.FailuresPerAccount = 3);
        await limited.RegisterAsync("ana@example.com", "right-password");
        // Two rounds of two failures stay below the limit of 3 only if the success between them
        // clears the count; otherwise the second round would reach 3 and its next try would be
        // made to wait.
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 2; i++)
                await (await limited.EmailLoginAsync("ana@example.com", "wrong")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.WrongPassword);
            await (await limited.EmailLoginAsync("ana@example.com", "right-password")).OkAsync();
        }
        // Four failures in the window, but a success after every two: never locked.
        await (await limited.EmailLoginAsync("ana@example.com", "wrong")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.WrongPassword);
    });

    [SkippableTheory]
    [MemberData(nameof(Databases))]
    public Task A_log_in_that_dies_during_its_password_check_leaves_no_failure_behind(string database) => OnDatabaseAsync(database, async postgres =>
    {
        var hasher = new CountingPasswordHasher();
        await using var crashing = await TestServer.StartAsync(postgresConnection: postgres,
            configure: o => o.SignIn.FailuresPerAccount = 3, services: s => s.AddSingleton<PasswordHasher>(hasher));
        var player = await crashing.RegisterAsync("ana@example.com", "right-password");
        // The server's own store, so the hook below sees what the running log-in has written so
        // far.
        var store = crashing.Service<IGameStore>();
        var seen = new List<int>();
        // Runs inside the password check: it notes the failures stored for the account at that
        // moment, then throws in place of a crash. A log-in that stored its failure ahead of the
        // check would show up here as 1.
        hasher.DuringCheck = async () =>
        {
            seen.Add((await store.CountLoginFailuresAsync(player.PlayerId, "127.0.0.1", crashing.Time.GetUtcNow().AddHours(-1))).Account);
            throw new InvalidOperationException("the server died here");
        };
        // Five crashes are more than the limit of 3, so leftovers would lock the account. The
        // exception reaches the client as a 500.
        for (int i = 0; i < 5; i++)
            Assert.Equal(HttpStatusCode.InternalServerError, (await crashing.EmailLoginAsync("ana@example.com", "right-password")).StatusCode);

        // The hook must go before the last log-in, which would otherwise throw as well.
        hasher.DuringCheck = null;
        // Five entries also prove that each request got as far as its password check.
        Assert.Equal([0, 0, 0, 0, 0], seen);
        await (await crashing.EmailLoginAsync("ana@example.com", "right-password")).OkAsync();
    });

    /// <summary>Runs the test on SQLite, or on a fresh PostgreSQL schema whose connection string it is given.</summary>
    private static async Task OnDatabaseAsync(string database, Func<string?, Task> test)
    {
        if (database != "postgres")
        {
            await test(null);
            return;
        }
        // Without a usable database the first value is null and the second says why. Skip.If then
        // throws before the try, when there is no schema to drop.
        var (postgres, skip) = await PostgresTestDatabase.CreateAsync();
        Skip.If(postgres is null, skip);
        // The schema is dropped even when the test fails, so runs leave nothing behind.
        try { await test(postgres.ConnectionString); }
        finally { await postgres.DropAsync(); }
    }

    [Fact]
    public async Task Neither_passwords_nor_tickets_reach_the_log()
    {
        var registered = await server.RegisterAsync("quiet@example.com", "hush-hush-1");
        await server.EmailLoginAsync("quiet@example.com", "wrong-guess-2");
        var login = await (await server.EmailLoginAsync("quiet@example.com", "hush-hush-1")).OkAsync(BackendJsonContext.Default.LoginResult);
        // Sends the ticket back with a request, which gives it a second chance to be logged after
        // the log-in answer.
        await server.PostAsync(BackendRoutes.DisplayName, """{"displayName":"X"}""", login.SessionTicket);

        string log = string.Join('\n', server.Log.Lines);
        // An empty log would pass the checks below without proving anything.
        Assert.NotEmpty(server.Log.Lines);
        Assert.DoesNotContain("hush-hush-1", log);
        Assert.DoesNotContain("wrong-guess-2", log);
        Assert.DoesNotContain(registered.SessionTicket, log);
        Assert.DoesNotContain(login.SessionTicket, log);
    }
}
