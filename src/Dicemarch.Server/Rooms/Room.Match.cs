using System.Globalization;
using System.Security.Cryptography;
using Dicemarch.Protocol.Realtime;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Rules;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Realtime;

namespace Dicemarch.Server.Rooms;

// The room's refereed match: created when the master client starts it, then every board, turn and
// finish event goes through the referee before anybody sees it.
public sealed partial class Room
{
    private const byte BeginPrivateGame = 171;
    private const byte StartGame = 174;
    private const string BotIdMarker = "_BOT";

    private const int MinSeats = 2;
    private const int MaxSeats = 4;

    private MatchReferee? referee;
    private bool unrefereed;
    private MatchStart? matchStart;
    private StartedMatch? startedMatch;
    private readonly List<(RoomEventMessage Message, TimeSpan At)> matchLog = [];
    private long matchOrigin;
    private ITimer? tickTimer;
    private bool matchEnded;

    /// <summary>A match is running: seats are held, events refereed.</summary>
    private bool MatchRunning => referee is not null && !matchEnded && !halted;

    private TimeSpan MatchClock => clockBefore + context.Time.GetElapsedTime(matchOrigin);

    private static bool IsRefereed(byte code) => code is MatchEventCodes.DiceRoll or MatchEventCodes.PawnMove or MatchEventCodes.PawnRemove
        or MatchEventCodes.NextPlayerTurn or MatchEventCodes.FinishedGame;

    /// <summary>What a relayed event starts: the match on the master's start, the referee's count of who is ready.</summary>
    private void AfterRelay(RoomOccupant sender, RaisedEvent raised)
    {
        if (raised.Code == MatchEventCodes.ReadyToPlay && MatchRunning && SeatOf(sender.Info) is { } seat)
        {
            Apply(referee!.Ready(seat, MatchClock));
            return;
        }
        bool random = properties.ContainsKey(MatchDraws.MatchKey);
        if (referee is null && !unrefereed && sender.Info.ActorNumber == masterActor && raised.Code == (random ? StartGame : BeginPrivateGame))
            BeginMatch(random);
    }

    private void BeginMatch(bool random)
    {
        var (mode, kind, stake) = MatchTerms.Of(properties, maxPlayers);
        var humans = occupants.Select(o => o.Info.UserId).Distinct(StringComparer.Ordinal).ToList();
        var ids = new List<string>(humans);
        // Bots take the seat slots after the humans', with the ids every device's bot fill gives them.
        if (random)
            for (int slot = humans.Count - 1; slot <= maxPlayers - 2; slot++)
                ids.Add(BotIdMarker + slot.ToString(CultureInfo.InvariantCulture));
        var seatIds = TurnOrder.SortByPlayerId(ids, id => id);
        if (seatIds.Count is < MinSeats or > MaxSeats)
        {
            // Board events stay refused: a room that cannot be refereed must not fall back to relaying them unchecked.
            unrefereed = true;
            context.Logger.LogInformation("Room {Room} cannot hold a match of {Seats} seats", Name, seatIds.Count);
            return;
        }
        string? script = properties.TryGetValue(MatchDraws.BotScriptKey, out var bt) && bt.IsTextValue ? bt.Text : null;
        var settings = context.Settings;
        // The referee reads a first seat outside the match as the devices do.
        refereeSetup = new RefereeSetup(mode, seatIds, MatchTerms.ReadInt(properties, MatchDraws.FirstSeatKey), BotScriptFormat.Parse(script), context.Seeds.Next(),
            settings.TurnSeconds, settings.AwaySeconds);
        botScriptText = script;
        referee = new MatchReferee(refereeSetup);
        matchOrigin = context.Time.GetTimestamp();
        string matchId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        matchStart = new MatchStart(matchId, mode.ToString(), seatIds, referee.FirstSeat, referee.Commitment);
        var seats = seatIds.Select((id, seat) => new MatchSeat(seat, id, !humans.Contains(id))).ToList();
        startedMatch = new StartedMatch(matchId, Name, kind, mode.ToString(), stake, seats, context.Time.GetUtcNow());
        foreach (string human in humans) context.Seats.Seat(human, this);
        context.Logger.LogInformation("Room {Room} started match {MatchId}: {Mode}, seats {Seats}", Name, matchId, mode, string.Join(",", seatIds));
        var start = matchStart;
        ToAll(c => c.OnMatchStarted(start), WireSize.Notice + seatIds.Sum(WireSize.Of) + WireSize.Of(start.SeedCommitment));
        try
        {
            context.Ledger.MatchStarted(startedMatch);
        }
        catch (Exception e)
        {
            context.Logger.LogError(e, "Recording the start of match {MatchId} failed", matchId);
        }
        Schedule();
        SaveCheckpoint();
    }

    private void Referee(RoomOccupant sender, RaisedEvent raised)
    {
        string? refusal = unrefereed ? "This room cannot hold a match."
            : matchEnded ? "The match is over."
            : SeatOf(sender.Info) is null ? "You have no seat in this match."
            : null;
        RefereeAnswer? answer = null;
        if (refusal is null)
        {
            var payload = raised.Payload;
            answer = referee!.Submit(SeatOf(sender.Info)!.Value, raised.Code, payload.IsTextValue ? payload.Text : null,
                payload.Kind == WireValueKind.Int ? payload.Int : null, MatchClock);
            refusal = answer.Refusal;
        }
        if (refusal is not null)
        {
            context.Logger.LogInformation("Room {Room} refused event {Code} {Payload} of {PlayerId}: {Reason}",
                Name, raised.Code, Shortened(raised.Payload), sender.Info.UserId, refusal);
            RefuseEvent(sender.Session, raised.Code, RoomError.NotAllowed, refusal);
            return;
        }
        Apply(answer!);
    }

    /// <summary>Relays what the referee accepted or made, in its order, then ends the match or waits for its next step.</summary>
    private void Apply(RefereeAnswer answer)
    {
        foreach (var made in answer.Events)
        {
            var seated = made.ByReferee ? null : occupants.Find(o => SeatOf(o.Info) == made.Seat)?.Info;
            var payload = made.Text is not null ? WireValue.Of(made.Text) : made.Number is { } number ? WireValue.Of(number) : WireValue.None;
            var message = new RoomEventMessage(made.Code, payload, seated?.ActorNumber ?? RoomEventMessage.RefereeActor,
                seated?.UserId ?? "", made.Sequence);
            matchLog.Add((message, made.At));
            ToEveryone(c => c.OnEvent(message), WireSize.Notice + WireSize.Of(payload) + WireSize.Of(message.SenderUserId));
        }
        if (referee!.IsOver && !matchEnded) EndMatch();
        else
        {
            Schedule();
            if (HandsOver(answer)) SaveCheckpoint();
        }
    }

    /// <summary>Posts the referee's next timed step (bots, turn time, start time-out) into the mailbox when it is due.</summary>
    private void Schedule()
    {
        if (!MatchRunning || gone) return;
        if (referee!.NextDue is not { } due)
        {
            tickTimer?.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            return;
        }
        var wait = due - MatchClock;
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        tickTimer ??= context.Time.CreateTimer(_ => mailbox.Post(Tick), null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        tickTimer.Change(wait, Timeout.InfiniteTimeSpan);
    }

    private Task Tick()
    {
        // A tick posted before the match ended, or one that came early, does nothing harmful: the referee answers what is due.
        if (MatchRunning) Apply(referee!.Tick(MatchClock));
        return Task.CompletedTask;
    }

    private void EndMatch()
    {
        matchEnded = true;
        DeleteCheckpoint();
        tickTimer?.Dispose();
        tickTimer = null;
        var done = referee!;
        string seed = Convert.ToHexStringLower(done.RevealedSeed ?? []);
        var started = startedMatch!;
        var replay = new MatchReplay(started.MatchId, started.Mode, matchStart!.Seats, SeatNames(), matchStart.FirstSeat,
            matchStart.SeedCommitment, seed, [.. done.FinishingOrder],
            matchLog.Select(e => new ReplayEvent(e.Message.Sequence, e.Message.Code, e.Message.Payload, e.Message.SenderActor,
                e.Message.SenderUserId, (long)e.At.TotalMilliseconds)).ToList());
        IReadOnlyList<SeatPayout> payouts = [];
        try
        {
            payouts = context.Ledger.MatchFinished(new FinishedMatch(started, done.FinishingOrder, replay, context.Time.GetUtcNow()));
        }
        catch (Exception e)
        {
            context.Logger.LogError(e, "Settling match {MatchId} failed", started.MatchId);
        }
        var end = new MatchEnd(started.MatchId, [.. done.FinishingOrder], seed, payouts);
        context.Logger.LogInformation("Room {Room} ended match {MatchId}: order {Order}", Name, started.MatchId, string.Join(",", done.FinishingOrder));
        ToEveryone(c => c.OnMatchEnded(end), WireSize.Notice + WireSize.Of(seed) + payouts.Count * WireSize.Notice);
        foreach (var seat in started.Seats.Where(s => !s.IsBot)) context.Seats.Free(seat.PlayerId, this);
        // Nothing is left to come back to: the seats held for lost connections leave now.
        foreach (var occupant in occupants.Where(o => away.ContainsKey(o.Info.ActorNumber)).ToList())
        {
            DropAway(occupant.Info.ActorNumber);
            if (!gone) Remove(occupant);
        }
    }

    /// <summary>A seated member left for good: the referee plays on without it.</summary>
    private void SeatLeft(MemberInfo member)
    {
        if (!MatchRunning || SeatOf(member) is not { } seat) return;
        context.Seats.Free(member.UserId, this);
        Apply(referee!.SeatLeft(seat, MatchClock));
        SaveCheckpoint();
    }

    /// <summary>The room is gone: its timers stop; a match cut short pays nothing.</summary>
    private void CloseMatch()
    {
        tickTimer?.Dispose();
        tickTimer = null;
        foreach (int actor in away.Keys.ToList()) DropAway(actor);
        if (startedMatch is { } started)
        {
            foreach (var seat in started.Seats.Where(s => !s.IsBot)) context.Seats.Free(seat.PlayerId, this);
            if (!matchEnded) context.Logger.LogInformation("Room {Room} closed with match {MatchId} unfinished", Name, started.MatchId);
            DeleteCheckpoint();
        }
        matchEnded = referee is not null;
    }

    // A sender's text goes into the log only as far as a real request reaches.
    private static string Shortened(WireValue payload)
    {
        const int Longest = 40;
        string text = payload.ToString();
        return text.Length <= Longest ? text : text[..Longest] + "…";
    }

    private int? SeatOf(MemberInfo member)
    {
        if (referee is null) return null;
        int seat = -1;
        for (int i = 0; i < referee.SeatIds.Count; i++)
            if (referee.SeatIds[i] == member.UserId) seat = i;
        return seat < 0 ? null : seat;
    }

    private MatchSnapshot? RunningMatch() => MatchRunning
        ? new MatchSnapshot(matchStart!, matchLog.Select(e => e.Message).ToList(), AwaySeats(), spectators.Count)
        : null;

    private List<string> SeatNames() => matchStart!.Seats
        .Select(id => occupants.Find(o => o.Info.UserId == id)?.Info.NickName ?? id).ToList();
}
