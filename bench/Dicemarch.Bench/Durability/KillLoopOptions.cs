using System.Globalization;

namespace Dicemarch.Bench.Durability;

/// <summary>The kill loop's settings: <c>killloop --cycles N --db sqlite|postgres [--db-connection S] [--writers N] [--seed S]</c>.</summary>
public sealed record KillLoopOptions
{
    public const string Usage = "killloop [--cycles N] [--db sqlite|postgres] [--db-connection STRING] [--writers N] [--seed S]";

    public int Cycles { get; init; } = 20;

    public string Database { get; init; } = "sqlite";

    /// <summary>PostgreSQL only: the server's connection string (a schema of its own is made in it for the run).</summary>
    public string? Connection { get; init; }

    /// <summary>Concurrent writers, each on a guest account of its own.</summary>
    public int Writers { get; init; } = 8;

    public int Seed { get; init; } = 1;

    /// <summary>The kill comes after a random number of acknowledged writes, up to this many, in each cycle.</summary>
    public int MaxAcknowledgedBeforeKill { get; init; } = 60;

    /// <summary>And then after a random delay of up to this many milliseconds (0: right at that acknowledgement).</summary>
    public int MaxKillDelayMs { get; init; } = 20;

    public static KillLoopOptions? Parse(string[] args, out string? error)
    {
        var options = new KillLoopOptions { Connection = Environment.GetEnvironmentVariable("DICEMARCH_TEST_POSTGRES") };
        error = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--cycles" when int.TryParse(value, CultureInfo.InvariantCulture, out int n) && n > 0: options = options with { Cycles = n }; break;
                case "--db" when value is "sqlite" or "postgres": options = options with { Database = value }; break;
                case "--db-connection" when !string.IsNullOrWhiteSpace(value): options = options with { Connection = value }; break;
                case "--writers" when int.TryParse(value, CultureInfo.InvariantCulture, out int w) && w is > 0 and <= 64: options = options with { Writers = w }; break;
                case "--seed" when int.TryParse(value, CultureInfo.InvariantCulture, out int s): options = options with { Seed = s }; break;
                default:
                    error = $"bad option {args[i]} {value}".TrimEnd();
                    return null;
            }
        }
        if (options.Database == "postgres" && string.IsNullOrWhiteSpace(options.Connection))
        {
            error = "--db postgres needs --db-connection (or DICEMARCH_TEST_POSTGRES)";
            return null;
        }
        return options;
    }
}
