namespace Dicemarch.Protocol.Backend;

/// <summary>The answer of a request that has nothing to return but its success.</summary>
public sealed record EmptyResult;
