/*
 * Shows the social page on GET and, on POST, signs up an account or links two friends. Both forms
 * end in the same page with a notice, and a BackendException becomes that notice with its own
 * status code, not the JSON error that API clients get.
 */
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Backend;

namespace Dicemarch.Server.Social;

/// <summary>Serves <see cref="SocialPage"/> and runs its two forms.</summary>
public static class SocialPageEndpoints
{
    /// <summary>
    /// Upper bound for a posted form, compared with its declared length.
    /// </summary>
    private const long MaxFormBytes = 4096;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(SocialRoutes.Page, () => Page(null, false));

        routes.MapPost(SocialRoutes.Page, async (HttpContext context, SocialAccounts accounts, SocialGraph graph) =>
        {
            // Checked before the body is read. A form that declares no length is refused as well,
            // since its size is not known in advance.
            if (!context.Request.HasFormContentType || context.Request.ContentLength is null or > MaxFormBytes)
                return Page(FormBody.Unreadable, true, StatusCodes.Status400BadRequest);
            try
            {
                var form = await FormBody.ReadAsync(context);
                // A missing field reads as empty text, which the sign-up and log-in checks then
                // refuse.
                string name = form["name"].ToString(), password = form["password"].ToString();
                switch (form["action"].ToString())
                {
                    case "signup":
                        var made = await accounts.SignUpAsync(new SocialSignUpRequest(name, password));
                        return Page($"The account {made.Name} is ready; sign in with it in the game.", false);
                    case "befriend":
                        // The full log-in runs for each befriending, so the password check and
                        // throttling apply here as in the game. It also stores a token, of which
                        // only the user id and permissions are used.
                        var token = await accounts.LogInAsync(new AccessTokenRequest(name, password, [SocialPermissions.PublicProfile]), ClientAddress.KeyOf(context), context.RequestAborted);
                        // Built directly from the log-in just completed, so no token lookup is
                        // needed.
                        var caller = new SocialCaller(token.UserId, token.Permissions);
                        var friend = await graph.BefriendAsync(caller, new FriendLinkRequest(form["friend"].ToString()));
                        return Page($"You and {friend.Name} are friends now.", false);
                    default:
                        return Page(FormBody.Unreadable, true, StatusCodes.Status400BadRequest);
                }
            }
            catch (BackendException e)
            {
                return Page(e.Message, true, e.Status);
            }
        });
    }

    private static IResult Page(string? message, bool failed, int status = StatusCodes.Status200OK) =>
        Results.Content(SocialPage.Render(message, failed), "text/html; charset=utf-8", statusCode: status);
}
