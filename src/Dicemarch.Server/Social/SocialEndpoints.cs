/*
 * Maps the social network's HTTP routes onto SocialAccounts, SocialGraph and the store. A handler
 * with a SocialCaller parameter has its token checked while parameters are bound, so a bad token
 * is refused before the body is read. Fixed answers are serialised through the JSON context, while
 * answers whose fields the caller chooses are written by hand through Graph. Refusals are thrown
 * and left to the error middleware.
 */
using System.Globalization;
using System.Text.Json;
using Dicemarch.Protocol.Backend;
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Storage;

namespace Dicemarch.Server.Social;

/// <summary>The stand-in's HTTP requests: accounts, the login screen's token, graph queries and actions, pictures.</summary>
public static class SocialEndpoints
{
    public static void Map(IEndpointRouteBuilder routes)
    {
        var json = SocialJsonContext.Default;

        routes.MapPost(SocialRoutes.Accounts, async (HttpContext context, SocialAccounts accounts) =>
            Results.Json(await accounts.SignUpAsync(await JsonBody.ReadAsync(context, json.SocialSignUpRequest)), json.SocialUser));

        routes.MapPost(SocialRoutes.AccessToken, async (HttpContext context, SocialAccounts accounts) =>
            Results.Json(await accounts.LogInAsync(await JsonBody.ReadAsync(context, json.AccessTokenRequest), ClientAddress.KeyOf(context), context.RequestAborted), json.AccessTokenResult));

        routes.MapGet(SocialRoutes.Me, (SocialCaller caller, HttpContext context, SocialGraph graph) =>
            Graph(writer => graph.WriteMeAsync(caller, context.Request.Query["fields"], writer)));

        routes.MapGet(SocialRoutes.InvitableFriends, (SocialCaller caller, HttpContext context, SocialGraph graph) =>
            Graph(writer => graph.WriteInvitableFriendsAsync(caller, context.Request.Query["fields"], Limit(context), writer)));

        routes.MapPost(SocialRoutes.Friends, async (SocialCaller caller, HttpContext context, SocialGraph graph) =>
            Results.Json(await graph.BefriendAsync(caller, await JsonBody.ReadAsync(context, json.FriendLinkRequest)), json.SocialUser));

        routes.MapPost(SocialRoutes.AppRequests, async (SocialCaller caller, HttpContext context, SocialGraph graph) =>
            Results.Json(await graph.SendAppRequestAsync(caller, await JsonBody.ReadAsync(context, json.AppRequest)), json.AppRequestResult));

        routes.MapPost(SocialRoutes.Feed, async (SocialCaller caller, HttpContext context, SocialGraph graph) =>
            Results.Json(await graph.ShareLinkAsync(caller, await JsonBody.ReadAsync(context, json.ShareLinkRequest)), json.ShareLinkResult));

        // Takes no SocialCaller, so a picture can be fetched by its URL alone, without an access
        // token.
        routes.MapGet(SocialRoutes.PictureTemplate, async (string userId, HttpContext context, ISocialStore store) =>
        {
            int size = SocialGraph.DefaultPictureSize;
            // A size that is absent or given more than once leaves the default. A single value
            // must be plain digits within the limits, so "size=" and "size=+50" are refused.
            if (context.Request.Query["size"] is { Count: 1 } asked
                && (!int.TryParse(asked[0], NumberStyles.None, CultureInfo.InvariantCulture, out size)
                    || size is < SocialLimits.MinPictureSize or > SocialLimits.MaxPictureSize))
                throw SocialRefusal.BadRequest($"The size must be {SocialLimits.MinPictureSize} to {SocialLimits.MaxPictureSize}.");
            // Overlong ids get the same 404 as unknown ones, without a store lookup.
            if (userId.Length > 32 || await store.FindSocialAccountAsync(userId) is null)
                throw new BackendException(StatusCodes.Status404NotFound, SocialErrorCodes.UnknownUser, "No social account has this user id.");
            // Set after the checks, so only a found picture may be cached, for one day. The
            // picture is made from the id and size, and both are part of its URL.
            context.Response.Headers.CacheControl = "public, max-age=86400";
            return Results.Bytes(ProfilePicture.Png(userId, size), "image/png");
        });

        // A fallback route matches only when no other does, so a mistyped path under this prefix
        // still gets an error in JSON.
        routes.MapFallback("/social/v1/{**rest}", () => Results.Json(
            new ErrorResponse(SocialErrorCodes.InvalidRequest, "There is no such social-network request."),
            BackendJsonContext.Default.ErrorResponse, statusCode: StatusCodes.Status404NotFound));
    }

    /// <summary>
    /// Null means that no single limit was given, and SocialGraph then picks its own. "0", "-5" and
    /// "ten" are refused; a large number passes here and is capped in SocialGraph.
    /// </summary>
    private static int? Limit(HttpContext context)
    {
        if (context.Request.Query["limit"] is not { Count: 1 } text) return null;
        return int.TryParse(text[0], NumberStyles.None, CultureInfo.InvariantCulture, out int limit) && limit > 0
            ? limit
            : throw SocialRefusal.BadRequest("The limit must be a positive whole number.");
    }

    /// <summary>
    /// The answer is built in memory, so a refusal thrown halfway through writing can still become
    /// an error response.
    /// </summary>
    private static async Task<IResult> Graph(Func<Utf8JsonWriter, Task> write)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so it must end before ToArray is
        // called.
        await using (var writer = new Utf8JsonWriter(buffer)) await write(writer);
        return Results.Bytes(buffer.ToArray(), "application/json");
    }
}
