namespace Dicemarch.Protocol.Social;

/// <summary>A link posted to the user's feed, with a title and a description.</summary>
public sealed record ShareLinkRequest(string Link, string Title, string Description);
