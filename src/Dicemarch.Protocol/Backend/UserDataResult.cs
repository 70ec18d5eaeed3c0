namespace Dicemarch.Protocol.Backend;

/// <summary>A player's user data: every entry for its owner, the public ones for anybody else.</summary>
public sealed record UserDataResult(string PlayerId, Dictionary<string, UserDataRecord> Data);
