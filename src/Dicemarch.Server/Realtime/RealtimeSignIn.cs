using System.Data.Common;
using System.Security.Claims;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Server.Identity;

namespace Dicemarch.Server.Realtime;

/// <summary>
/// Checks "username" and "Token" before a hub connection is accepted, so a refused client gets a
/// plain HTTP 401 instead of an open connection that is dropped later.
/// </summary>
public static class RealtimeSignIn
{
    public const string AuthenticationType = "RoomToken";

    public static void UseRealtimeSignIn(this IApplicationBuilder app, PathString hubPath, bool requireAppVersion)
    {
        app.UseWhen(context => context.Request.Path.StartsWithSegments(hubPath), branch => branch.Use(async (context, next) =>
        {
            var query = context.Request.Query;
            string? playerId = Single(query[ConnectParameters.UserName]);
            // Our client sends the token as a header so it never shows in request logs; the query
            // form stays for clients that cannot set headers on a WebSocket.
            string? token = Single(context.Request.Headers[ConnectParameters.Token]) ?? Single(query[ConnectParameters.Token]);
            var tokens = context.RequestServices.GetRequiredService<RoomTokenGate>();
            bool valid;
            try
            {
                valid = playerId is not null && playerId.Length <= RealtimeLimits.MaxUserIdLength && await tokens.IsValidAsync(playerId, token);
            }
            catch (DbException)
            {
                await Refuse(context, StatusCodes.Status503ServiceUnavailable, "The server's storage is unavailable; try again later.");
                return;
            }
            if (!valid || playerId is null)
            {
                await Refuse(context, StatusCodes.Status401Unauthorized, "The room-service token is missing, invalid, expired or not this player's.");
                return;
            }
            if (requireAppVersion)
            {
                string? version = Single(query[ConnectParameters.AppVersion]);
                if (string.IsNullOrWhiteSpace(version) || version.Length > RealtimeLimits.MaxAppVersionLength)
                {
                    await Refuse(context, StatusCodes.Status400BadRequest, "The application version is missing or too long.");
                    return;
                }
            }
            context.User = new ClaimsPrincipal(new ClaimsIdentity([new Claim(ClaimTypes.NameIdentifier, playerId)], AuthenticationType));
            await next(context);
        }));
    }

    private static string? Single(Microsoft.Extensions.Primitives.StringValues values) => values.Count == 1 ? values[0] : null;

    private static Task Refuse(HttpContext context, int status, string message)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(message);
    }
}
