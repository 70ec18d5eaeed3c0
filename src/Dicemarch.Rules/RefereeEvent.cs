namespace Dicemarch.Rules;

/// <summary>
/// One event the referee relays, with its place in the match's single order. <see cref="ByReferee"/>
/// events were made by the referee itself (a bot's play, a time-out, a placing) and go out from actor 0.
/// </summary>
public sealed record RefereeEvent(long Sequence, byte Code, string? Text, int? Number, int Seat, bool ByReferee, TimeSpan At);
