using System.Text;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>Finished refereed matches: the caller's latest ones, and any match's replay while the server keeps it.</summary>
public static class MatchRecordEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;

        routes.MapGet(BackendRoutes.Matches, async (SignedInPlayer player, IMatchStore store, ServerOptions options, TimeProvider time) =>
        {
            var matches = await store.GetRecentMatchesAsync(player.PlayerId, MatchServiceExtensions.KeptSince(options, time), BackendLimits.MaxRecentMatches);
            return Results.Json(new RecentMatchesResult([.. matches.Select(m => new PlayedMatch(m.MatchId, m.Ended, m.Kind, m.Place, m.CoinsWon))]),
                json.RecentMatchesResult);
        }).RequireRateLimiting(BackendRateLimits.MatchRecordsPolicy);

        // Any signed-in player may watch any match again: what it holds was shown to the match's seats and spectators.
        routes.MapGet(BackendRoutes.MatchReplayTemplate, async (string matchId, SignedInPlayer player, IMatchStore store, ServerOptions options, TimeProvider time) =>
        {
            string? replay = matchId.Length <= BackendLimits.MaxMatchIdLength
                ? await store.FindReplayAsync(matchId, MatchServiceExtensions.KeptSince(options, time))
                : null;
            // Stored as the replay's JSON, so it is sent as it is.
            return replay is null
                ? throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.MatchNotFound,
                    $"No finished match has this id, or it ended more than {options.ReplayDays} days ago.")
                : Results.Text(replay, "application/json", Encoding.UTF8);
        }).RequireRateLimiting(BackendRateLimits.MatchRecordsPolicy);
    }
}
