using System.Globalization;

namespace Dicemarch.Bench.Lobby;

/// <summary>Milliseconds of a set of timed calls: how many, median, 99th percentile and the slowest.</summary>
public sealed record Percentiles(int Count, double P50, double P99, double Max)
{
    public static Percentiles Of(List<double> milliseconds)
    {
        if (milliseconds.Count == 0) return new Percentiles(0, 0, 0, 0);
        var sorted = milliseconds.Order().ToArray();
        double At(double p) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
        return new Percentiles(sorted.Length, At(0.50), At(0.99), sorted[^1]);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"p50 {P50:0.0000} ms, p99 {P99:0.0000} ms, max {Max:0.000} ms ({Count} calls)");
}
