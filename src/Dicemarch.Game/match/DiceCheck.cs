namespace Dicemarch.Game.match;

/// <summary>One die roll the device applied, in the referee's order; a bot's comes from the script, a human's from the seed.</summary>
public readonly record struct LoggedRoll(int Seat, int Value, bool Human);

/// <summary>A human roll whose logged face is not the one the revealed seed gives.</summary>
public sealed record RollMismatch(long RollNumber, int Seat, int Logged, int Expected);

/// <summary>
/// The answer of a dice check: whether the revealed seed is the committed one, how many human rolls
/// were recomputed, the first that differs, and the count of each face (index 0 for a 1) per seat.
/// </summary>
public sealed record DiceCheckResult(bool SeedMatchesCommitment, int HumanRolls, RollMismatch? Mismatch, IReadOnlyList<int[]> FaceCounts)
{
    public bool Passed => SeedMatchesCommitment && Mismatch is null;

    /// <summary>The verdict as the player reads it.</summary>
    public string Summary => SummaryWith([]);

    /// <summary>The verdict naming the seat of a roll that differs, from <paramref name="seatNames"/> in turn order.</summary>
    public string SummaryWith(IReadOnlyList<string> seatNames) => !SeedMatchesCommitment
        ? "The revealed seed does not match the commitment made at the start."
        : Mismatch is { } m
            ? $"Roll {m.RollNumber}{(m.Seat < seatNames.Count ? $" ({seatNames[m.Seat]})" : "")} does not match: it showed {m.Logged}, the seed gives {m.Expected}."
            : HumanRolls == 1 ? "The 1 roll matches." : $"All {HumanRolls} rolls match.";
}

/// <summary>
/// Checks a finished match's dice: the revealed seed against the commitment published at the start,
/// and every human roll against the face the seed gives for its number (1, 2, 3 … in the order applied).
/// </summary>
public static class DiceCheck
{
    public static DiceCheckResult Run(string commitment, string revealedSeed, IReadOnlyList<LoggedRoll> rolls, int seats)
    {
        var counts = new int[Math.Max(0, seats)][];
        for (int s = 0; s < counts.Length; s++) counts[s] = new int[6];
        foreach (var roll in rolls)
            if (roll.Seat >= 0 && roll.Seat < counts.Length && roll.Value is >= 1 and <= 6) counts[roll.Seat][roll.Value - 1]++;

        int humans = rolls.Count(r => r.Human);
        if (!MatchDice.TryParseSeed(revealedSeed, out var seed) || !MatchDice.Matches(seed, commitment))
            return new DiceCheckResult(false, humans, null, counts);

        long number = 0;
        foreach (var roll in rolls)
        {
            if (!roll.Human) continue;
            int expected = MatchDice.Face(seed, ++number);
            if (expected != roll.Value) return new DiceCheckResult(true, humans, new RollMismatch(number, roll.Seat, roll.Value, expected), counts);
        }
        return new DiceCheckResult(true, humans, null, counts);
    }
}
