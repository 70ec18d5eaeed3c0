namespace Dicemarch.Server.Social;

/// <summary>One field of a graph query, with the picture size it asked for (width and height) when it did.</summary>
public sealed record GraphField(string Name, int? Width = null, int? Height = null);
