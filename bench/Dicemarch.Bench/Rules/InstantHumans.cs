using System.Globalization;

namespace Dicemarch.Bench.Rules;

/// <summary>
/// Plays a referee's match on: its bots when they are due, and its humans as devices that answer
/// 0.3 s later with a roll, the first pawn that may move, or the hand-over.
/// </summary>
public static class InstantHumans
{
    public static RefereeAnswer Step(MatchReferee referee, ref TimeSpan t)
    {
        int seat = referee.CurrentSeat;
        if (referee.IsBot(seat))
        {
            t = referee.NextDue ?? t;
            return referee.Tick(t);
        }
        t += TimeSpan.FromSeconds(0.3);
        return referee.RollDue ? referee.Submit(seat, MatchEventCodes.DiceRoll, "1;" + seat.ToString(CultureInfo.InvariantCulture), null, t)
            : referee.MoveDue ? referee.Submit(seat, MatchEventCodes.PawnMove, BoardEventText.PawnMove(FirstMovable(referee, seat), seat, referee.Rolled), null, t)
            : referee.Submit(seat, MatchEventCodes.NextPlayerTurn, null, seat, t);
    }

    private static int FirstMovable(MatchReferee referee, int seat)
    {
        for (int i = 0; i < BoardState.PawnsPerSeat; i++)
            if (MoveRules.CanMove(referee.Board, referee.Board.Pawn(seat, i), referee.Rolled)) return i;
        return 0;
    }
}
