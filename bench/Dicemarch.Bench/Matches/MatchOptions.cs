/*
 * Turns the verb's arguments into an immutable record, starting from defaults that each valid
 * option replaces through a with copy, and answers null with an error text at the first argument
 * it can't accept.
 */
using Dicemarch.Game.board;

namespace Dicemarch.Bench.Matches;

/// <summary>The options of the matches verb: --count N --mode Classic|Master|Quick --seats 2|4 [--seed S].</summary>
public sealed record MatchOptions(int Count, MyGameMode Mode, int Seats, int Seed)
{
    public const string Usage = "matches [--count N] [--mode Classic|Master|Quick] [--seats 2|4] [--seed S]";

    public static MatchOptions? Parse(string[] args, out string? error)
    {
        var options = new MatchOptions(100, MyGameMode.Classic, 4, 1);
        error = null;
        // Options are read as name and value pairs. A lone flag sets i back by one, so the += 2
        // lands on the next argument: from i = 2 to 1, then to 3.
        for (int i = 0; i < args.Length; i += 2)
        {
            // Flags without a value belong to the verb, not to the match.
            if (args[i] == "--alloc-types") { i--; continue; }
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--count" when int.TryParse(value, out int n) && n > 0: options = options with { Count = n }; break;
                // Enum.TryParse also accepts bare numbers, so IsDefined is needed to turn away one
                // that names no mode.
                case "--mode" when Enum.TryParse<MyGameMode>(value, ignoreCase: true, out var m) && Enum.IsDefined(m): options = options with { Mode = m }; break;
                case "--seats" when value is "2" or "4": options = options with { Seats = int.Parse(value) }; break;
                case "--seed" when int.TryParse(value, out int s): options = options with { Seed = s }; break;
                default:
                    error = $"bad option {args[i]} {value}".TrimEnd();
                    return null;
            }
        }
        return options;
    }
}
