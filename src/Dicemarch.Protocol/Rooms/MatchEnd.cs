namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// The refereed match is over: <paramref name="FinishingOrder"/> lists seat indexes from first place
/// on, <paramref name="Seed"/> is the dice seed in lower-case hex (its SHA-256 is the commitment of
/// <see cref="MatchStart"/>), and <paramref name="Payouts"/> what the server paid each human seat.
/// </summary>
public sealed record MatchEnd(string MatchId, IReadOnlyList<int> FinishingOrder, string Seed, IReadOnlyList<SeatPayout> Payouts);

/// <summary>What one human seat was paid at the end of a match (0 below second place).</summary>
public sealed record SeatPayout(int Seat, string PlayerId, int Place, long Coins);
