namespace Dicemarch.Rules;

/// <summary>The turn order of a match: seats sorted by player id, the same on every device.</summary>
public static class TurnOrder
{
    /// <summary>
    /// Sorts by player id with ordinal comparison: the culture's comparison depends on the language
    /// setting, and two devices with different languages would disagree on the turn order.
    /// </summary>
    public static List<T> SortByPlayerId<T>(IEnumerable<T> seats, Func<T, string> playerId) =>
        seats.OrderBy(playerId, StringComparer.Ordinal).ToList();
}
