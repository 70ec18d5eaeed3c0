using System.Globalization;

namespace Dicemarch.Bench.Attacks;

/// <summary>The attacks run's command line; every attack is bounded by these counts and by the phase length.</summary>
public sealed record AttackOptions
{
    public const string Usage = "attacks [--seconds S] [--sockets N] [--recovery-parallel N] [--flooders N] [--frame-rate R] [--slow-readers N] " +
        "[--server-fd-limit N] [--only NAME,NAME]";

    /// <summary>Measured seconds of each phase.</summary>
    public double Seconds { get; init; } = 5;

    public int Sockets { get; init; } = 2000;

    public int RecoveryParallel { get; init; } = 64;

    public int Flooders { get; init; } = 40;

    /// <summary>Frames per second of each flooding connection.</summary>
    public int FrameRate { get; init; } = 2500;

    public int SlowReaders { get; init; } = 6;

    /// <summary>When set, the server runs under this open-file limit (ulimit -n).</summary>
    public int? ServerDescriptorLimit { get; init; }

    /// <summary>When set, only the attacks of these names run (beside the phases with no attack).</summary>
    public IReadOnlySet<string>? Only { get; init; }

    public static AttackOptions? Parse(string[] args, out string? error)
    {
        var options = new AttackOptions();
        error = null;
        for (int i = 0; i < args.Length; i += 2)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            int n = 0;
            bool count = int.TryParse(value, CultureInfo.InvariantCulture, out n) && n > 0;
            switch (args[i])
            {
                case "--seconds" when double.TryParse(value, CultureInfo.InvariantCulture, out double s) && s is > 0 and <= 60: options = options with { Seconds = s }; break;
                case "--sockets" when count && n <= 15_000: options = options with { Sockets = n }; break;
                case "--recovery-parallel" when count && n <= 256: options = options with { RecoveryParallel = n }; break;
                case "--flooders" when count && n <= 200: options = options with { Flooders = n }; break;
                case "--frame-rate" when count && n <= 10_000: options = options with { FrameRate = n }; break;
                case "--slow-readers" when count && n <= 100: options = options with { SlowReaders = n }; break;
                case "--server-fd-limit" when count && n >= 64: options = options with { ServerDescriptorLimit = n }; break;
                case "--only" when !string.IsNullOrWhiteSpace(value): options = options with { Only = value.Split(',').ToHashSet() }; break;
                default:
                    error = $"bad option {args[i]} {value}".TrimEnd();
                    return null;
            }
        }
        return options;
    }
}
