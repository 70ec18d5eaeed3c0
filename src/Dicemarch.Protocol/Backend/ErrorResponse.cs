namespace Dicemarch.Protocol.Backend;

/// <summary>The body of every refused request.</summary>
/// <param name="Error">One of <see cref="BackendErrorCodes"/>.</param>
/// <param name="ErrorMessage">A sentence a player can be shown.</param>
public sealed record ErrorResponse(string Error, string ErrorMessage);
