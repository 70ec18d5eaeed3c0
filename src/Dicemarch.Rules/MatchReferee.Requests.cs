namespace Dicemarch.Rules;

// A human's requests: each is checked against the position and either played or refused.
public sealed partial class MatchReferee
{
    private string? RequestRoll(int seat, string? text, TimeSpan now)
    {
        // The value a device names is never used: the referee draws every human roll.
        if (!RequestText.TryRead(text, out _, out int named)) return Refusals.Unreadable;
        if (named != seat) return Refusals.NotYourSeat;
        if (CurrentSeat != seat) return Refusals.NotYourTurn;
        if (phase != RefereePhase.Roll) return Refusals.NoRollDue;
        Roll(seat, MatchDice.Face(seed, ++humanRolls), byReferee: false, now);
        return null;
    }

    private string? RequestMove(int seat, string? text, TimeSpan now)
    {
        if (!RequestText.TryRead(text, out int pawn, out int named, out int steps)) return Refusals.Unreadable;
        if (named != seat) return Refusals.NotYourSeat;
        if (CurrentSeat != seat) return Refusals.NotYourTurn;
        if (phase != RefereePhase.Move) return Refusals.NoMoveDue;
        if (steps != rolled) return Refusals.Rolled(rolled);
        if (!Board.HasPawn(seat, pawn)) return Refusals.NoSuchPawn;
        var state = Board.Pawn(seat, pawn);
        if (!MoveRules.CanMove(Board, state, rolled)) return Refusals.CannotMove(rolled);
        Move(seat, state, rolled, byReferee: false, now);
        return null;
    }

    private string? RequestHandOver(int seat, int? number, TimeSpan now)
    {
        if (number != seat) return Refusals.NotYourSeat;
        // A finished seat's device hands on after its finish; the referee already did.
        if (placed[seat]) return null;
        if (CurrentSeat != seat) return Refusals.NotYourTurn;
        // The seat's own timer may end its turn too; it starts when our last event reaches it, so not before ours.
        bool timeUp = now >= lastAction + turnTime - TimeSpan.FromSeconds(MatchPacing.TurnGraceSeconds);
        if (phase == RefereePhase.Roll && !timeUp) return Refusals.RollDue;
        if (phase == RefereePhase.Move && !timeUp) return Refusals.MoveDue;
        HandOverFrom(seat, byReferee: false, now);
        return null;
    }

    private string? RequestFinish(int seat, string? text)
    {
        if (!string.Equals(text, SeatIds[seat], StringComparison.Ordinal)) return Refusals.NotYourFinish;
        // The referee announces a finish as the last pawn arrives; the device's own report adds nothing.
        return placed[seat] ? null : Refusals.NotAllHome;
    }
}
