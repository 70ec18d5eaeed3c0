namespace Dicemarch.Protocol.Backend;

/// <summary>The signed-in player's latest finished matches, latest first.</summary>
public sealed record RecentMatchesResult(List<PlayedMatch> Matches);

/// <summary>
/// One finished match as its player saw it: <paramref name="Kind"/> is the match type name (TwoPlayer,
/// FourPlayer, Private), <paramref name="Place"/> 0 when the player left without a place, and
/// <paramref name="CoinsWon"/> the prize the server paid.
/// </summary>
public sealed record PlayedMatch(string MatchId, DateTimeOffset Ended, string Kind, int Place, long CoinsWon);
