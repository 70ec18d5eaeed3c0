namespace Dicemarch.Protocol.Rooms;

/// <summary>A member of a room. Actor numbers start at 1 and are never reused within a room.</summary>
public sealed record MemberInfo(int ActorNumber, string UserId, string NickName);
