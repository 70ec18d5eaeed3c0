using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Server.Rooms;

/// <summary>One event of the match log as relayed, with its match time.</summary>
public sealed record RoomCheckpointEvent(RoomEventMessage Message, TimeSpan At);
