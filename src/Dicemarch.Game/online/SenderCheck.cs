using Dicemarch.Game.board;
using Dicemarch.Game.platform;

namespace Dicemarch.Game.online;

/// <summary>
/// The room stamps every relayed event with its sender's player id. An event that speaks for a seat
/// or a player id that is not its sender's is forged, and its receiver drops it.
/// </summary>
public static class SenderCheck
{
    /// <summary>True when seat <paramref name="seat"/> of the match belongs to the sender of <paramref name="e"/>.</summary>
    public static bool SeatIsSenders(RoomEvent e, IReadOnlyList<PlayerObject>? seats, int seat) =>
        seats is not null && seat >= 0 && seat < seats.Count && IdIsSenders(e, seats[seat].id);

    /// <summary>True when <paramref name="playerId"/> is the player id the room stamped on <paramref name="e"/>.</summary>
    public static bool IdIsSenders(RoomEvent e, string? playerId) =>
        !string.IsNullOrEmpty(playerId) && string.Equals(playerId, e.SenderUserId, StringComparison.Ordinal);
}
