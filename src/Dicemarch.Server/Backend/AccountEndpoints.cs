/*
 * Maps three POST routes for a player who is already signed in. Each handler reads its body
 * through JsonBody with the source-generated type info, hands the work to an injected service and
 * writes the result as JSON. Failures are not caught here: they leave the handlers as exceptions.
 */
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Identity;

namespace Dicemarch.Server.Backend;

/// <summary>Requests on the signed-in account: social link, display name, room-service token.</summary>
public static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;

        routes.MapPost(BackendRoutes.LinkSocial, async (SignedInPlayer player, HttpContext context, AccountService accounts) =>
        {
            // The body is read before the service runs, and RequestAborted lets the social check
            // stop when the caller disconnects.
            await accounts.LinkSocialAsync(player, await JsonBody.ReadAsync(context, json.LinkSocialAccountRequest), context.RequestAborted);
            return Results.Json(new EmptyResult(), json.EmptyResult);
        });

        routes.MapPost(BackendRoutes.DisplayName, async (SignedInPlayer player, HttpContext context, AccountService accounts) =>
            Results.Json(await accounts.SetDisplayNameAsync(player, await JsonBody.ReadAsync(context, json.UpdateDisplayNameRequest)), json.DisplayNameResult));

        routes.MapPost(BackendRoutes.RoomToken, async (SignedInPlayer player, HttpContext context, RoomTokenGate tokens, TimeProvider time) =>
        {
            var request = await JsonBody.ReadAsync(context, json.RoomTokenRequest);
            // More than 200 characters is refused before any token is issued; exactly 200 still
            // passes.
            if (request.ApplicationId.Length > 200) throw BackendException.BadRequest("The application id is too long.");
            // Expiry is stated a little early so the client never presents a token in its last second.
            var expires = time.GetUtcNow() + RoomTokenService.Lifetime - TimeSpan.FromMinutes(1);
            return Results.Json(new RoomTokenResult(await tokens.IssueAsync(player.PlayerId), expires), json.RoomTokenResult);
        });
    }
}
