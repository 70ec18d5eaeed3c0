using Dicemarch.Game.platform;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.online;

/// <summary>
/// A running match the device enters part-way (a rejoin after a lost connection or a restart, or a
/// friend's match it watches): the match scene sets the board from <see cref="Log"/> at once, without
/// animations, and then goes on with the live events. <see cref="Entry"/> is the room's entry, which
/// keeps what arrives before the scene is up to hear it.
/// </summary>
public sealed record MatchResume(MatchStart Start, IReadOnlyList<RoomEvent> Log, IReadOnlyList<SeatPresence> Away, int Spectators, bool Spectating,
    RoomMatch? Entry = null)
{
    /// <summary>The match's end, when it came after the entry and perhaps before the scene.</summary>
    public MatchEnd? End => Entry?.End;
}
