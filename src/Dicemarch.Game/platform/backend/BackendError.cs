namespace Dicemarch.Game.platform.backend;

/// <summary>
/// Why a backend request failed. <see cref="Code"/> is one of the server's error codes
/// (<see cref="Dicemarch.Protocol.Backend.BackendErrorCodes"/>) or one of the client's own below;
/// <see cref="Message"/> can be shown to the player.
/// </summary>
/// <param name="HttpStatus">The server's status code; 0 when no answer arrived.</param>
public sealed record BackendError(string Code, string Message, int HttpStatus)
{
    /// <summary>The server could not be reached.</summary>
    public const string ConnectionFailed = "ConnectionFailed";

    /// <summary>The server did not answer in time.</summary>
    public const string Timeout = "Timeout";

    /// <summary>The server's answer could not be read.</summary>
    public const string BadAnswer = "BadAnswer";

    /// <summary>The request needs a signed-in player and nobody is signed in on this client.</summary>
    public const string NotSignedIn = "NotSignedIn";

    /// <summary>The client was disposed.</summary>
    public const string Closed = "Closed";

    public override string ToString() => $"{Message} ({Code})";
}
