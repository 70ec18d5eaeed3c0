using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.platform.rooms;

/// <summary>
/// The running match a room was entered into part-way (a rejoin, or a spectator's entry): how it
/// started, every sequenced event since in order, the seats away now and how many watch.
/// </summary>
public sealed class RoomMatch
{
    private readonly List<RoomEvent> log;

    public RoomMatch(MatchStart start, IEnumerable<RoomEvent> log, IReadOnlyList<SeatPresence> away, int spectators)
    {
        Start = start;
        this.log = [.. log];
        Away = away;
        Spectators = spectators;
    }

    public MatchStart Start { get; }

    /// <summary>The snapshot's events, then every one the room sent after it.</summary>
    public IReadOnlyList<RoomEvent> Log => log;

    public IReadOnlyList<SeatPresence> Away { get; }

    public int Spectators { get; }

    /// <summary>The match's end, when the room announced it after the entry.</summary>
    public MatchEnd? End { get; private set; }

    public static RoomMatch? From(MatchSnapshot? match)
    {
        if (match?.Start is not { } start) return null;
        var log = (match.Log ?? []).Where(e => e is not null)
            .Select(e => new RoomEvent(e.Code, e.Payload?.ToObject(), e.SenderActor, e.SenderUserId ?? "", e.Sequence));
        return new RoomMatch(start, log, [.. (match.Away ?? []).Where(a => a is not null)], Math.Max(0, match.Spectators));
    }

    /// <summary>
    /// Adds an event the room sent after the snapshot. The match screen starts some frames after the
    /// entry (the seats' profiles are read first) and takes the log then: an event that came in
    /// between would reach nobody, and the screen would wait for it for good.
    /// </summary>
    public void Follow(RoomEvent e)
    {
        if (e.Sequence > (log.Count == 0 ? 0 : log[^1].Sequence)) log.Add(e);
    }

    /// <summary>Keeps the match's end for the same reason: it may come before the match screen is up.</summary>
    public void Ended(MatchEnd end) => End ??= end;
}
