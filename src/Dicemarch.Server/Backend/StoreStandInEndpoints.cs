using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>The store stand-in's purchase: the game asks for it once the player confirmed the purchase dialog.</summary>
public static class StoreStandInEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;
        routes.MapPost(BackendRoutes.StorePurchases, async (SignedInPlayer player, HttpContext context, StoreStandIn storeStandIn) =>
        {
            var request = await JsonBody.ReadAsync(context, json.StorePurchaseRequest);
            if (!CoinsTable.CoinPacks.ContainsKey(request.ProductId))
                throw BackendException.BadRequest("The store sells no product with this id.");
            return Results.Json(new StorePurchaseResult(storeStandIn.Issue(request.ProductId, player.PlayerId)), json.StorePurchaseResult);
        });
    }
}
