namespace Dicemarch.Protocol.Social;

/// <summary>An invitation to the game, sent to friends by user id.</summary>
public sealed record AppRequest(string Message, IReadOnlyList<string> To);
