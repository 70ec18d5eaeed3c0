using System.Globalization;

namespace Dicemarch.Bench.Load;

/// <summary>
/// The load run's command line. The offered rate starts at <see cref="Rate"/> events per second
/// per client and grows by <see cref="Step"/> for at most <see cref="MaxSteps"/> steps of
/// <see cref="Seconds"/> each, until the server no longer keeps up (or shrinks by it until the
/// server does, when even the first rate was too much).
/// </summary>
/// <param name="ServerCores">When above 0, each server process runs on that many cores only (the first ones), to weigh players per core.</param>
public sealed record LoadOptions(int Clients, int RoomSize, double Rate, double Step, int MaxSteps, double Seconds, int Idle, bool KeepMessageLimit, int ServerCores = 0)
{
    public const string Usage = "load [--clients N] [--rooms-of 4] [--rate R] [--step F] [--max-steps N] [--seconds S] [--idle N] [--message-limit lift|keep] [--server-cores N]";

    /// <summary>Idle connections opened only to weigh one, when the run has none of its own.</summary>
    public const int MemoryProbe = 256;

    public static LoadOptions? Parse(string[] args, out string? error)
    {
        int clients = 200, roomSize = 4, maxSteps = 10, idle = 0, cores = 0;
        double rate = 5, step = 1.5, seconds = 3;
        bool keepLimit = false;
        error = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            bool ok = args[i] switch
            {
                "--clients" => int.TryParse(value, CultureInfo.InvariantCulture, out clients) && clients > 0,
                "--rooms-of" => int.TryParse(value, CultureInfo.InvariantCulture, out roomSize) && roomSize is > 0 and <= 16,
                "--rate" => double.TryParse(value, CultureInfo.InvariantCulture, out rate) && rate is > 0 and <= 1000,
                "--step" => double.TryParse(value, CultureInfo.InvariantCulture, out step) && step > 1,
                "--max-steps" => int.TryParse(value, CultureInfo.InvariantCulture, out maxSteps) && maxSteps is > 0 and <= 40,
                "--seconds" => double.TryParse(value, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                "--idle" => int.TryParse(value, CultureInfo.InvariantCulture, out idle) && idle is >= 0 and <= 25_000,
                "--server-cores" => int.TryParse(value, CultureInfo.InvariantCulture, out cores) && cores >= 0 && cores <= Environment.ProcessorCount,
                "--message-limit" => value is "lift" or "keep" && ((keepLimit = value == "keep") || true),
                _ => false,
            };
            if (!ok)
            {
                error = $"bad option {args[i]} {value}";
                return null;
            }
        }
        if (args.Length % 2 != 0) error = $"missing value after {args[^1]}";
        return error is null ? new LoadOptions(clients, roomSize, rate, step, maxSteps, seconds, idle, keepLimit, cores) : null;
    }
}
