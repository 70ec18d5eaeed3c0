namespace Dicemarch.Rules;

// Playing the position on: rolls, moves, hand-overs, bots, time-outs, places and the end.
public sealed partial class MatchReferee
{
    private void Start(TimeSpan at)
    {
        Started = true;
        if (EndIfDecided(at)) return;
        BeginTurn(playing.Contains(CurrentSeat) ? CurrentSeat : NextPlaying(CurrentSeat), at);
    }

    private void BeginTurn(int seat, TimeSpan at)
    {
        CurrentSeat = seat;
        turn.BeginTurn();
        phase = RefereePhase.Roll;
        lastAction = at;
        botPawn = null;
        if (isBot[seat]) botDue = at + Delay(script.TakeDelay());
    }

    // The bots' schedule follows the devices' bot logic: a delay before each roll, the die's tumble,
    // another delay before a move chosen among several, the glide, and the pause before a hand-over.
    private void BotStep(TimeSpan at)
    {
        int seat = CurrentSeat;
        switch (phase)
        {
            case RefereePhase.Roll:
                Roll(seat, script.NextValue(), byReferee: true, at);
                break;
            // A seat leaving between the bot's roll and its move only frees squares, so the move stays
            // allowed; should it not, the turn passes rather than the room failing.
            case RefereePhase.Move when botPawn is { } pawn && MoveRules.CanMove(Board, pawn, rolled):
                Move(seat, pawn, rolled, byReferee: true, at);
                break;
            default:
                HandOverFrom(seat, byReferee: true, at);
                break;
        }
    }

    // A human's turn time ran out on the referee's clock, away or not.
    private void TimeOut(TimeSpan at) => HandOverFrom(CurrentSeat, byReferee: true, at);

    private void Roll(int seat, int value, bool byReferee, TimeSpan at)
    {
        Emit(MatchEventCodes.DiceRoll, BoardEventText.DiceRoll(value, seat), null, seat, byReferee, at);
        turn.BeginRoll();
        var decision = turn.AfterRoll(Board, seat, value, isBot[seat]);
        rolled = value;
        var settled = at + TimeSpan.FromSeconds(MatchPacing.RollSeconds);
        // The seat's timer starts again when its die settles.
        lastAction = settled;
        switch (decision.Outcome)
        {
            case RollOutcome.ThirdSix or RollOutcome.NoMovablePawn:
                phase = RefereePhase.HandOver;
                botDue = settled + TimeSpan.FromSeconds(MatchPacing.HandOverSeconds);
                break;
            case RollOutcome.BotChoice:
                phase = RefereePhase.Move;
                botPawn = decision.Pawn;
                botDue = settled + Delay(script.TakeDelay());
                break;
            default:
                phase = RefereePhase.Move;
                botPawn = decision.Pawn;
                botDue = settled;
                break;
        }
    }

    private void Move(int seat, PawnState pawn, int value, bool byReferee, TimeSpan at)
    {
        Emit(MatchEventCodes.PawnMove, BoardEventText.PawnMove(pawn.Index, seat, value), null, seat, byReferee, at);
        bool fromBase = !pawn.IsOnBoard;
        int squares = MoveRules.Distance(pawn, value);
        var move = PawnMover.StartMove(Board, pawn, value, countedHere: true);
        ArrivalResult? arrival = null;
        // In the order the pawns start gliding, as they land on the devices.
        for (int i = 0; i < move.Pawns.Count; i++) arrival = move.Arrive(move.Pawns[i].Pawn) ?? arrival;
        var landed = at + TimeSpan.FromSeconds(MatchPacing.MoveSeconds(fromBase, squares));
        lastAction = landed;
        switch (turn.AfterArrival(arrival!, ownMove: true))
        {
            case MoveContinuation.SeatFinished:
                Place(seat, at);
                // The finished seat has nothing left to do: it is handed on at once, as its device does.
                if (!EndIfDecided(at)) HandOverFrom(seat, byReferee: true, at);
                break;
            case MoveContinuation.RollAgain:
                phase = RefereePhase.Roll;
                if (isBot[seat]) botDue = landed + Delay(script.TakeDelay());
                break;
            default:
                phase = RefereePhase.HandOver;
                botDue = landed + TimeSpan.FromSeconds(MatchPacing.HandOverSeconds);
                break;
        }
    }

    private void HandOverFrom(int seat, bool byReferee, TimeSpan at)
    {
        Emit(MatchEventCodes.NextPlayerTurn, null, seat, seat, byReferee, at);
        phase = RefereePhase.HandOver;
        int next = NextPlaying(seat);
        if (next >= 0) CurrentSeat = next;
        if (EndIfDecided(at)) return;
        // A board that can never change, or bots alone going round in a circle, ends the match here.
        bool frozen = FrozenBoard.IsFrozen(Board, playing);
        if (frozen || (OnlyBotsPlaying() && cycles.HasRepeated(Board, script, seat, playing)))
        {
            var order = FrozenBoard.FinishingOrder(Board, playing, seat);
            for (int i = 0; i < order.Count; i++) Place(order[i], at);
            End();
            return;
        }
        BeginTurn(next, at);
    }

    // A seat that left unfinished: its pawns go back to base and it plays no more.
    private void Withdraw(int seat, TimeSpan at)
    {
        var pawns = Board.PawnsOf(seat);
        for (int i = 0; i < pawns.Count; i++)
        {
            // A joint goes back whole, so its second pawn is already in base here.
            if (!pawns[i].IsOnBoard) continue;
            Emit(MatchEventCodes.PawnRemove, BoardEventText.PawnRemove(seat, i), null, seat, byReferee: true, at);
            PawnMover.SendToBase(Board, pawns[i]);
        }
        playing.Remove(seat);
        if (CurrentSeat != seat) EndIfDecided(at);
        else if (Started) HandOverFrom(seat, byReferee: true, at);
        // Before the start only the index moves on; the first turn starts with the match.
        else if (!EndIfDecided(at)) CurrentSeat = NextPlaying(seat);
    }

    private void Place(int seat, TimeSpan at)
    {
        placed[seat] = true;
        finishingOrder.Add(seat);
        playing.Remove(seat);
        Emit(MatchEventCodes.FinishedGame, SeatIds[seat], null, seat, byReferee: true, at);
    }

    // The match is over with at most one seat playing, or when no human is left in the room to play
    // or watch; the seats still playing then take the last places.
    private bool EndIfDecided(TimeSpan at)
    {
        if (IsOver) return true;
        if (playing.Count >= 2 && AnyHumanInRoom()) return false;
        if (playing.Count == 1) Place(playing[0], at);
        else if (playing.Count > 1)
        {
            var order = FrozenBoard.FinishingOrder(Board, playing, CurrentSeat);
            for (int i = 0; i < order.Count; i++) Place(order[i], at);
        }
        End();
        return true;
    }

    private void End()
    {
        IsOver = true;
        phase = RefereePhase.Idle;
        botPawn = null;
    }

    private bool AnyHumanInRoom()
    {
        for (int i = 0; i < isBot.Length; i++)
            if (!isBot[i] && !left[i]) return true;
        return false;
    }

    private bool OnlyBotsPlaying()
    {
        for (int i = 0; i < playing.Count; i++)
            if (!isBot[playing[i]]) return false;
        return true;
    }

    // The next seat after this one that still plays, or -1.
    private int NextPlaying(int seat)
    {
        int seats = isBot.Length;
        for (int k = 1; k <= seats; k++)
        {
            int candidate = (seat + k) % seats;
            if (playing.Contains(candidate)) return candidate;
        }
        return -1;
    }

    // A bad delay in a room's script must neither stall the bots nor run them backwards in time.
    private static TimeSpan Delay(float seconds) =>
        TimeSpan.FromSeconds(float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, 60f) : BotScript.FallbackDelay);
}
