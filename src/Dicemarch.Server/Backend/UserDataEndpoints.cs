using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>Reading any player's user data (public entries only, unless it is one's own) and writing one's own.</summary>
public static class UserDataEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;
        const string route = BackendRoutes.UserDataTemplate;

        routes.MapGet(route, async (string playerId, SignedInPlayer player, UserDataService data) =>
            Results.Json(await data.GetAsync(player, playerId), json.UserDataResult));

        routes.MapPost(route, async (string playerId, SignedInPlayer player, HttpContext context, UserDataService data) =>
        {
            // Checked before the body is read, so nobody's data is parsed for a write that cannot happen.
            if (player.PlayerId != playerId)
                throw new BackendException(StatusCodes.Status403Forbidden, BackendErrorCodes.NotAllowed, "A player can change only its own data.");
            await data.UpdateAsync(player, playerId, await JsonBody.ReadAsync(context, json.UpdateUserDataRequest));
            return Results.Json(new EmptyResult(), json.EmptyResult);
        });
    }
}
