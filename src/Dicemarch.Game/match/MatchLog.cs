using Dicemarch.Game.platform;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;

namespace Dicemarch.Game.match;

/// <summary>
/// What the device keeps of a refereed match: how it started, every sequenced event in the referee's
/// order (a repeat or an older number is dropped, as the board drops it), the rolls among them and
/// the end. Enough to check the dice and to write a replay.
/// </summary>
public sealed class MatchLog
{
    // The relayed events themselves, turned into replay events only when asked for: logging one
    // during a frame then allocates nothing. Room for a long match from the start, for the same reason.
    private readonly List<(RoomEvent Event, long AtMilliseconds)> logged = new(1024);
    private readonly List<ReplayEvent> events = [];
    private readonly List<LoggedRoll> rolls = new(512);

    public MatchStart? Start { get; private set; }
    public MatchEnd? End { get; private set; }
    public long LastSequence { get; private set; }
    public IReadOnlyList<ReplayEvent> Events
    {
        get
        {
            for (int i = events.Count; i < logged.Count; i++)
            {
                var (e, at) = logged[i];
                events.Add(new ReplayEvent(e.Sequence, e.Code, WireValue.TryFrom(e.Content, out var wire) ? wire : WireValue.None, e.SenderActor, e.SenderUserId, at));
            }
            return events;
        }
    }
    public IReadOnlyList<LoggedRoll> Rolls => rolls;

    public void Started(MatchStart start)
    {
        // A second start (a rejoin's snapshot of the same match) keeps what was logged so far.
        if (Start?.MatchId == start.MatchId) return;
        Start = start;
        End = null;
        logged.Clear();
        events.Clear();
        rolls.Clear();
        LastSequence = 0;
    }

    /// <summary>Logs a relayed event <paramref name="at"/> after the start; only the referee's sequenced events count.</summary>
    public void Add(RoomEvent e, TimeSpan at)
    {
        if (Start is null || End is not null || e.Sequence <= LastSequence) return;
        LastSequence = e.Sequence;
        logged.Add((e, (long)Math.Max(0, at.TotalMilliseconds)));
        Span<int> roll = stackalloc int[2];
        if (e.Code == (byte)online.EnumGame.DiceRoll && BoardEventText.TryRead(e.Content, roll))
            rolls.Add(new LoggedRoll(roll[1], roll[0], e.SenderActor != RoomEventMessage.RefereeActor));
    }

    public void Ended(MatchEnd end)
    {
        if (Start is not null && end.MatchId == Start.MatchId) End = end;
    }

    /// <summary>Checks the dice once the seed is revealed; null before the end.</summary>
    public DiceCheckResult? CheckDice() =>
        Start is null || End is null ? null : DiceCheck.Run(Start.SeedCommitment, End.Seed, rolls, Start.Seats.Count);

    /// <summary>The match as a replay file holds it; null before the end.</summary>
    public MatchReplay? ToReplay(IReadOnlyList<string> seatNames)
    {
        if (Start is null || End is null) return null;
        var names = Start.Seats.Select((id, i) => i < seatNames.Count && seatNames[i].Length > 0 ? seatNames[i] : id).ToList();
        return new MatchReplay(Start.MatchId, Start.Mode, Start.Seats, names, Start.FirstSeat, Start.SeedCommitment, End.Seed, End.FinishingOrder, [.. Events]);
    }
}
