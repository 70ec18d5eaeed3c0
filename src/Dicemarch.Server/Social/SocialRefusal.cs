/*
 * Creates the refusals that the social code shares, each with a fixed status and error code. The
 * methods return the exception and leave the throw to the caller, which lets them stand after ??.
 */
using Dicemarch.Protocol.Social;
using Dicemarch.Server.Backend;

namespace Dicemarch.Server.Social;

/// <summary>The stand-in's refusals, answered by the backend's error middleware in its error shape.</summary>
public static class SocialRefusal
{
    public static BackendException BadRequest(string message) => new(StatusCodes.Status400BadRequest, SocialErrorCodes.InvalidRequest, message);

    /// <summary>
    /// Does not say which of the three cases applied.
    /// </summary>
    public static BackendException InvalidToken() => new(StatusCodes.Status401Unauthorized, SocialErrorCodes.InvalidAccessToken,
        "The access token is missing, unknown or expired; log in to the social network again.");

    /// <summary>
    /// 403, not 401: the token is valid but was granted too little.
    /// </summary>
    public static BackendException MissingPermission(string permission) => new(StatusCodes.Status403Forbidden, SocialErrorCodes.PermissionMissing,
        $"This request needs the \"{permission}\" permission, which the access token was not granted.");
}
