namespace Dicemarch.Protocol.Realtime;

/// <summary>
/// Parameters a client sends when it connects to a hub. The room-service token from the backend
/// must have been issued for the player named in <see cref="UserName"/>; the server refuses the
/// connection (HTTP 401) otherwise.
/// </summary>
public static class ConnectParameters
{
    /// <summary>The player id.</summary>
    public const string UserName = "username";

    /// <summary>
    /// The room-service token issued by the backend for that player id: a request header of this
    /// name, or else a query parameter (the header keeps it out of request logs).
    /// </summary>
    public const string Token = "Token";

    /// <summary>The application version; required by the chat hub.</summary>
    public const string AppVersion = "appVersion";
}
