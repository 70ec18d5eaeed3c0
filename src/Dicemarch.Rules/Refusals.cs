namespace Dicemarch.Rules;

/// <summary>The referee's short answers to a request it does not relay, made once.</summary>
internal static class Refusals
{
    public static readonly RefereeAnswer NoSeat = RefereeAnswer.Refuse("You have no seat in this match.");
    public static readonly RefereeAnswer Over = RefereeAnswer.Refuse("The match is over.");
    public static readonly RefereeAnswer NotStarted = RefereeAnswer.Refuse("The match has not started.");

    public const string Unreadable = "That request could not be read.";
    public const string NotYourSeat = "You can only play your own seat.";
    public const string NotYourTurn = "Not your turn.";
    public const string NoRollDue = "No roll is due.";
    public const string NoMoveDue = "No move is due.";
    public const string RollDue = "A roll is due.";
    public const string MoveDue = "A move is due.";
    public const string NoSuchPawn = "No such pawn.";
    public const string NotAllHome = "Your pawns are not all home.";
    public const string NotYourFinish = "You can only report your own finish.";
    public const string Removal = "Pawns leave the board only by captures.";
    public const string NotAMatchEvent = "That event is not part of a match.";

    private static readonly string[] CannotMoveTexts = [.. Enumerable.Range(0, 7).Select(v => $"That pawn cannot move {v}.")];
    private static readonly string[] RolledTexts = [.. Enumerable.Range(0, 7).Select(v => $"The roll was {v}.")];

    public static string CannotMove(int value) => CannotMoveTexts[Math.Clamp(value, 0, 6)];

    public static string Rolled(int value) => RolledTexts[Math.Clamp(value, 0, 6)];
}
