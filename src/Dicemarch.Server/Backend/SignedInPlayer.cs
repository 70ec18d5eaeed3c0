using System.Reflection;
using Dicemarch.Protocol.Backend;

namespace Dicemarch.Server.Backend;

/// <summary>
/// The caller of a request that needs a session. Declaring it as a handler parameter makes the
/// request require a valid "Authorization: Bearer ticket" header; binding refuses it otherwise.
/// </summary>
public sealed record SignedInPlayer(string PlayerId)
{
    public static async ValueTask<SignedInPlayer?> BindAsync(HttpContext context, ParameterInfo parameter)
    {
        string? header = context.Request.Headers.Authorization;
        const string scheme = "Bearer ";
        if (header is null || !header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            throw new BackendException(StatusCodes.Status401Unauthorized, BackendErrorCodes.NotAuthenticated,
                "Sign in first: this request needs a session ticket.");
        var sessions = context.RequestServices.GetRequiredService<SessionTickets>();
        string? playerId = await sessions.ValidateAsync(header[scheme.Length..].Trim());
        return playerId is null
            ? throw new BackendException(StatusCodes.Status401Unauthorized, BackendErrorCodes.NotAuthenticated,
                "The session has expired or is not valid; sign in again.")
            : new SignedInPlayer(playerId);
    }
}
