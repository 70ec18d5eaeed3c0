using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>A member of a room together with the connection it is reached on.</summary>
public sealed record RoomOccupant(MemberInfo Info, RoomSession Session);
