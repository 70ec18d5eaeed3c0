using System.Security.Cryptography;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Backend;

/// <summary>
/// The house advertising stand-in's reports: a rewarded advert started, and ran to its end. Only a
/// view completed no sooner than its seconds after its start, on this server's clock, earns a reward.
/// </summary>
public static class AdvertViewsEndpoints
{
    /// <summary>Views one account may start within an hour: a few per reward, for adverts skipped or cut off.</summary>
    public static int ViewsPerHour(ServerOptions options) => Math.Max(20, options.AdvertRewardsPerHour * 4);

    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;
        routes.MapPost(BackendRoutes.AdvertViews, async (SignedInPlayer player, ICoinStore store, ServerOptions options, TimeProvider time) =>
        {
            string viewId = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            if (!await store.StartAdvertViewAsync(viewId, player.PlayerId, CoinsTable.AdvertSeconds, time.GetUtcNow(), ViewsPerHour(options)))
                throw new BackendException(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyAttempts,
                    "Too many adverts were started in the last hour; try again later.");
            return Results.Json(new AdvertViewResult(viewId, CoinsTable.AdvertSeconds), json.AdvertViewResult);
        });

        routes.MapPost(BackendRoutes.AdvertViewCompleteTemplate, async (string viewId, SignedInPlayer player, ICoinStore store, TimeProvider time) =>
        {
            var completion = viewId.Length <= CoinOperations.MaxOperationIdLength
                ? await store.CompleteAdvertViewAsync(viewId, player.PlayerId, time.GetUtcNow())
                : AdvertCompletion.NotFound;
            return completion switch
            {
                AdvertCompletion.NotFound => throw new BackendException(StatusCodes.Status404NotFound, BackendErrorCodes.InvalidAdvertView,
                    "You started no advert with this id."),
                AdvertCompletion.TooEarly => throw new BackendException(StatusCodes.Status409Conflict, BackendErrorCodes.InvalidAdvertView,
                    $"The advert has not run its {CoinsTable.AdvertSeconds} seconds yet."),
                _ => Results.Json(new EmptyResult(), json.EmptyResult),
            };
        });
    }
}
