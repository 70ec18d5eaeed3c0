using System.Globalization;

namespace Dicemarch.Bench.Load;

/// <summary>The load run's command line.</summary>
public sealed record LoadOptions(int Clients, int RoomSize, double Rate, double Seconds)
{
    public static LoadOptions? Parse(string[] args, out string? error)
    {
        int clients = 500, roomSize = 4;
        double rate = 10, seconds = 10;
        error = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            bool ok = args[i] switch
            {
                "--clients" => int.TryParse(value, CultureInfo.InvariantCulture, out clients) && clients > 0,
                "--rooms-of" => int.TryParse(value, CultureInfo.InvariantCulture, out roomSize) && roomSize is > 0 and <= 16,
                "--rate" => double.TryParse(value, CultureInfo.InvariantCulture, out rate) && rate > 0,
                "--seconds" => double.TryParse(value, CultureInfo.InvariantCulture, out seconds) && seconds > 0,
                _ => false,
            };
            if (!ok)
            {
                error = $"bad option {args[i]} {value}";
                return null;
            }
        }
        if (args.Length % 2 != 0) error = $"missing value after {args[^1]}";
        return error is null ? new LoadOptions(clients, roomSize, rate, seconds) : null;
    }
}
