namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// A running match as a member who rejoins, or a spectator, receives it: how it started, every
/// sequenced event since (in order), the seats away now and how many watch.
/// </summary>
public sealed record MatchSnapshot(MatchStart Start, IReadOnlyList<RoomEventMessage> Log, IReadOnlyList<SeatPresence> Away, int Spectators);
