namespace Dicemarch.Rules;

/// <summary>Which of the referee's calls an input of its journal was.</summary>
public enum RefereeInputKind : byte
{
    Ready,
    Submit,
    Tick,
    SeatAway,
    SeatBack,
    SeatLeft,
}

/// <summary>
/// One call the referee took, with its match time: what it was told, not what it answered. The
/// journal of these, replayed into a fresh referee of the same setup, gives the same match.
/// <paramref name="Code"/>, <paramref name="Text"/> and <paramref name="Number"/> are a submitted request's.
/// </summary>
public sealed record RefereeInput(RefereeInputKind Kind, TimeSpan At, int Seat = 0, byte Code = 0, string? Text = null, int? Number = null);
