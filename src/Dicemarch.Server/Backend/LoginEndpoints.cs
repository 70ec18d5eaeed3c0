/*
 * Maps the routes a client can call before it has a session. Each handler reads its body through
 * JsonBody, which refuses oversized or malformed input, then hands it to AccountService or
 * RecoveryService. The three log-ins and registration all answer with a LoginResult, so a client
 * handles them alike.
 */
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>The requests that need no session: log-ins, registration, the recovery mail.</summary>
public static class LoginEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = BackendJsonContext.Default;

        routes.MapPost(BackendRoutes.LoginWithCustomId, async (HttpContext context, AccountService accounts) =>
            Results.Json(await accounts.LoginWithCustomIdAsync(await JsonBody.ReadAsync(context, json.LoginWithCustomIdRequest), ClientAddress.KeyOf(context)), json.LoginResult));

        // The client key lets failures be counted per address, and RequestAborted lets the work
        // stop when the caller hangs up.
        routes.MapPost(BackendRoutes.LoginWithEmail, async (HttpContext context, AccountService accounts) =>
            Results.Json(await accounts.LoginWithEmailAsync(await JsonBody.ReadAsync(context, json.LoginWithEmailRequest), ClientAddress.KeyOf(context), context.RequestAborted), json.LoginResult));

        routes.MapPost(BackendRoutes.LoginWithSocial, async (HttpContext context, AccountService accounts) =>
            Results.Json(await accounts.LoginWithSocialAsync(await JsonBody.ReadAsync(context, json.LoginWithSocialRequest), context.RequestAborted), json.LoginResult));

        routes.MapPost(BackendRoutes.Register, async (HttpContext context, AccountService accounts) =>
            Results.Json(await accounts.RegisterAsync(await JsonBody.ReadAsync(context, json.RegisterUserRequest)), json.LoginResult));

        routes.MapPost(BackendRoutes.RecoveryEmail, async (HttpContext context, RecoveryService recovery) =>
        {
            // The limiter runs before this handler, so a refused request never has its body read.
            // Nothing Request finds is reported back: the answer is the same empty result.
            recovery.Request(await JsonBody.ReadAsync(context, json.RecoveryEmailRequest));
            return Results.Json(new EmptyResult(), json.EmptyResult);
        }).RequireRateLimiting(BackendRateLimits.RecoveryMailPolicy);
    }
}
