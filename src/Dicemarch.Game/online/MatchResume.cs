using Dicemarch.Game.platform;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.online;

/// <summary>
/// A running match the device enters part-way (a rejoin after a lost connection or a restart, or a
/// friend's match it watches): the match scene sets the board from <see cref="Log"/> at once, without
/// animations, and then goes on with the live events.
/// </summary>
public sealed record MatchResume(MatchStart Start, IReadOnlyList<RoomEvent> Log, IReadOnlyList<SeatPresence> Away, int Spectators, bool Spectating);
