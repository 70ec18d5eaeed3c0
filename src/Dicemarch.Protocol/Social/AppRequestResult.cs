namespace Dicemarch.Protocol.Social;

/// <summary>The recorded request's id and its recipients.</summary>
public sealed record AppRequestResult(string Request, IReadOnlyList<string> To);
