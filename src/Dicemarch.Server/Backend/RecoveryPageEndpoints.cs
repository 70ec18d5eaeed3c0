/*
 * Serves both halves of a mailed recovery link on one route, under one rate-limit policy. GET only
 * asks RecoveryService whether the token is usable and so does not spend it; POST checks the form,
 * then lets ResetAsync set the password. The pages go out through Html, which sets the caching,
 * referrer and content headers.
 */
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>GET shows the new-password form of a recovery link; POST sets the password.</summary>
public static class RecoveryPageEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(BackendRoutes.RecoveryPage, async (HttpContext context, RecoveryService recovery) =>
        {
            // A missing parameter becomes an empty string, which RecoveryService counts as
            // unusable without asking the store.
            string token = context.Request.Query["token"].ToString();
            return Html(context, await recovery.IsUsableAsync(token) ? RecoveryPage.Form(token, null) : RecoveryPage.Unusable());
        }).RequireRateLimiting(BackendRateLimits.RecoveryPagePolicy);

        routes.MapPost(BackendRoutes.RecoveryPage, async (HttpContext context, RecoveryService recovery) =>
        {
            JsonBody.LimitBody(context);
            if (!context.Request.HasFormContentType) return Html(context, RecoveryPage.Unusable(), StatusCodes.Status400BadRequest);
            var form = await FormBody.ReadAsync(context);
            string token = form["token"].ToString(), password = form["password"].ToString();
            // Compared before the reset, so a typing slip leaves the token unspent and the form
            // comes back with it.
            if (password != form["confirm"].ToString())
                return Html(context, RecoveryPage.Form(token, "The two passwords differ."), StatusCodes.Status400BadRequest);
            try
            {
                return await recovery.ResetAsync(token, password)
                    ? Html(context, RecoveryPage.Done())
                    : Html(context, RecoveryPage.Unusable(), StatusCodes.Status400BadRequest);
            }
            catch (BackendException e) when (e.Code == BackendErrorCodes.InvalidPassword)
            {
                // ResetAsync rejects the password before it uses up the token, so the same link
                // can be tried again.
                return Html(context, RecoveryPage.Form(token, e.Message), StatusCodes.Status400BadRequest);
            }
        }).RequireRateLimiting(BackendRateLimits.RecoveryPagePolicy);
    }

    private static IResult Html(HttpContext context, string html, int status = StatusCodes.Status200OK)
    {
        // The token is in the address: keep it out of caches and out of Referer headers.
        var headers = context.Response.Headers;
        headers.CacheControl = "no-store";
        headers["Referrer-Policy"] = "no-referrer";
        // The pages need only their inline style and a form post to this server; a script or image
        // added to RecoveryPage would be blocked.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        return Results.Content(html, "text/html; charset=utf-8", statusCode: status);
    }
}
