using System.Net;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Matches;
using Microsoft.Extensions.Hosting;
using static Dicemarch.Server.Tests.Matches.MatchFixture;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>The match records the real server keeps, through its ledger and its backend requests.</summary>
public sealed class MatchRecordTests : IAsyncLifetime
{
    private static readonly BackendJsonContext Json = BackendJsonContext.Default;
    private TestServer server = null!;
    private LoginResult ana = null!, bob = null!, stranger = null!;

    public async Task InitializeAsync()
    {
        server = await TestServer.StartAsync(configure: o => (o.MatchRecordRequestsPerClient, o.MatchRecordRequestPeriod) = (40, TimeSpan.FromHours(1)));
        ana = await server.GuestAsync();
        bob = await server.GuestAsync();
        stranger = await server.GuestAsync();
        await (await server.WriteUserDataAsync(ana, """{"GamesPlayed":"0","PlayerName":"Ana"}""")).OkAsync();
        await (await server.WriteUserDataAsync(bob, """{"GamesPlayed":"0","PlayerName":"Bob"}""")).OkAsync();
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>A two-player match of Ana and Bob, won by Bob, played through the server's own ledger.</summary>
    private async Task PlayAsync(string matchId)
    {
        var ledger = server.Service<IMatchLedger>();
        var start = Started(matchId, TwoPlayer, 500, server.Time.GetUtcNow(), ana.PlayerId, bob.PlayerId);
        ledger.MatchStarted(start);
        server.Time.Advance(TimeSpan.FromMinutes(1));
        ledger.MatchFinished(Finished(start, server.Time.GetUtcNow(), 1, 0));
        await server.Service<MatchLedger>().WhenSettledAsync();
    }

    [Fact]
    public async Task The_servers_ledger_settles_a_match_for_the_players_profiles()
    {
        await PlayAsync("m1");

        var seenByAna = (await server.UserDataAsync(bob.PlayerId, ana.SessionTicket)).Data;
        // Each guest started with the new account's 5000.
        Assert.Equal(("5500", "1000", "1", "1"), (seenByAna["Coins"].Value, seenByAna["TotalEarnings"].Value, seenByAna["TwoPlayerWins"].Value, seenByAna["GamesPlayed"].Value));
        Assert.Equal("4500", (await server.UserDataAsync(ana.PlayerId, ana.SessionTicket)).Data["Coins"].Value);
    }

    [Fact]
    public async Task Any_signed_in_player_fetches_a_replay_until_it_is_older_than_the_kept_days()
    {
        await PlayAsync("m1");

        var replay = await (await server.GetAsync(BackendRoutes.MatchReplay("m1"), stranger.SessionTicket)).OkAsync(Json.MatchReplay);
        Assert.Equal(("m1", 3), (replay.MatchId, replay.Events.Count));
        Assert.Equal(["Ana", "Bob"], replay.SeatNames);
        Assert.Equal([1, 0], replay.FinishingOrder);

        foreach (string unknown in new[] { "m2", "m1'; DROP TABLE matches; --", new string('m', BackendLimits.MaxMatchIdLength + 1) })
            await (await server.GetAsync(BackendRoutes.MatchReplay(unknown), stranger.SessionTicket)).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.MatchNotFound);

        // Sessions end before replays do, so each look signs in afresh.
        server.Time.Advance(TimeSpan.FromDays(server.Options.ReplayDays) - TimeSpan.FromMinutes(1));
        await (await server.GetAsync(BackendRoutes.MatchReplay("m1"), (await server.GuestAsync()).SessionTicket)).OkAsync(Json.MatchReplay);
        server.Time.Advance(TimeSpan.FromMinutes(2));
        string ticket = (await server.GuestAsync()).SessionTicket;
        await (await server.GetAsync(BackendRoutes.MatchReplay("m1"), ticket)).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.MatchNotFound);

        var purger = server.Service<IEnumerable<IHostedService>>().OfType<MatchRecordPurger>().Single();
        Assert.Equal(1, await purger.PurgeOnceAsync());
    }

    [Fact]
    public async Task The_caller_gets_its_own_latest_matches_with_place_and_prize()
    {
        for (int i = 1; i <= BackendLimits.MaxRecentMatches + 1; i++) await PlayAsync($"m{i}");

        var forBob = await (await server.GetAsync(BackendRoutes.Matches, bob.SessionTicket)).OkAsync(Json.RecentMatchesResult);
        Assert.Equal(BackendLimits.MaxRecentMatches, forBob.Matches.Count);
        Assert.Equal(new PlayedMatch($"m{BackendLimits.MaxRecentMatches + 1}", server.Time.GetUtcNow(), TwoPlayer, 1, 1000), forBob.Matches[0]);
        Assert.Equal("m2", forBob.Matches[^1].MatchId);
        var forAna = await (await server.GetAsync(BackendRoutes.Matches, ana.SessionTicket)).OkAsync(Json.RecentMatchesResult);
        Assert.All(forAna.Matches, m => Assert.Equal((2, 0L), (m.Place, m.CoinsWon)));
        Assert.Empty((await (await server.GetAsync(BackendRoutes.Matches, stranger.SessionTicket)).OkAsync(Json.RecentMatchesResult)).Matches);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("not-a-ticket")]
    public async Task Match_records_need_a_session(string? ticket)
    {
        await PlayAsync("m1");

        foreach (string path in new[] { BackendRoutes.Matches, BackendRoutes.MatchReplay("m1") })
            await (await server.GetAsync(path, ticket)).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.NotAuthenticated);
    }

    [Fact]
    public async Task Match_record_requests_are_limited_per_client_address()
    {
        await using var limited = await TestServer.StartAsync(configure: o => (o.MatchRecordRequestsPerClient, o.MatchRecordRequestPeriod) = (3, TimeSpan.FromHours(1)));
        var player = await limited.GuestAsync();
        await (await limited.GetAsync(BackendRoutes.Matches, player.SessionTicket)).OkAsync();
        await (await limited.GetAsync(BackendRoutes.MatchReplay("m1"), "forged")).RefusedAsync(HttpStatusCode.Unauthorized, BackendErrorCodes.NotAuthenticated);
        await (await limited.GetAsync(BackendRoutes.MatchReplay("m1"), player.SessionTicket)).RefusedAsync(HttpStatusCode.NotFound, BackendErrorCodes.MatchNotFound);

        var refused = await limited.GetAsync(BackendRoutes.Matches, player.SessionTicket);
        await refused.RefusedAsync(HttpStatusCode.TooManyRequests, BackendErrorCodes.TooManyAttempts);
        Assert.True(refused.Headers.RetryAfter?.Delta > TimeSpan.Zero);

        using var neighbour = limited.ClientFrom("127.0.0.2");
        using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.Matches);
        request.Headers.Authorization = new("Bearer", player.SessionTicket);
        await (await neighbour.SendAsync(request)).OkAsync();
    }
}
