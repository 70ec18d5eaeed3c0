using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>The caller's coins with their history, and the coin operations.</summary>
public static class CoinsEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;

        routes.MapGet(BackendRoutes.Coins, async (SignedInPlayer player, CoinsService coins) =>
            Results.Json(await coins.GetAsync(player), json.CoinBalanceResult));

        routes.MapPost(BackendRoutes.CoinOperationTemplate, async (string operation, SignedInPlayer player, HttpContext context, CoinsService coins) =>
        {
            var request = await JsonBody.ReadAsync(context, json.CoinOperationRequest);
            return Results.Json(await coins.RunAsync(player, SessionKey(context), operation, request), json.CoinOperationResult);
        });
    }

    // The ticket was checked when the caller was bound; only its hash is kept.
    private static string SessionKey(HttpContext context) =>
        SessionTickets.Hash(context.Request.Headers.Authorization.ToString()["Bearer ".Length..].Trim());
}
