namespace Dicemarch.Protocol.Rooms;

/// <summary>
/// The room's referee took the match in hand. <paramref name="Seats"/> are the seats' player ids in
/// turn order (bots as "_BOT" + slot), <paramref name="FirstSeat"/> the seat that moves first, and
/// <paramref name="SeedCommitment"/> the lower-case hex SHA-256 of the match's secret dice seed, which
/// <see cref="MatchEnd"/> reveals.
/// </summary>
public sealed record MatchStart(string MatchId, string Mode, IReadOnlyList<string> Seats, int FirstSeat, string SeedCommitment);
