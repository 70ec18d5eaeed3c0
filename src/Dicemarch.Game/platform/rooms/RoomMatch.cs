using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.platform.rooms;

/// <summary>
/// The running match a room was entered into part-way (a rejoin, or a spectator's entry): how it
/// started, every sequenced event since in order, the seats away now and how many watch.
/// </summary>
public sealed record RoomMatch(MatchStart Start, IReadOnlyList<RoomEvent> Log, IReadOnlyList<SeatPresence> Away, int Spectators)
{
    public static RoomMatch? From(MatchSnapshot? match)
    {
        if (match?.Start is not { } start) return null;
        var log = (match.Log ?? []).Where(e => e is not null)
            .Select(e => new RoomEvent(e.Code, e.Payload?.ToObject(), e.SenderActor, e.SenderUserId ?? "", e.Sequence))
            .ToList();
        return new RoomMatch(start, log, [.. (match.Away ?? []).Where(a => a is not null)], Math.Max(0, match.Spectators));
    }
}
