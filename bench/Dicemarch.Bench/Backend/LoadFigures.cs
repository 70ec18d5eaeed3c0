using System.Diagnostics;

namespace Dicemarch.Bench.Backend;

/// <summary>Calls per second and latency percentiles of a closed-loop load: each caller waits for its answer before the next call.</summary>
public sealed record LoadFigures(double PerSecond, double P50, double P99)
{
    public static async Task<LoadFigures> MeasureAsync(string name, int callers, TimeSpan duration, Func<int, int, Task> call)
    {
        var latencies = new List<double>[callers];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, callers).Select(async i =>
        {
            var mine = latencies[i] = [];
            for (int n = 0; n == 0 || clock.Elapsed < duration; n++)
            {
                long start = Stopwatch.GetTimestamp();
                await call(i, n);
                mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }));
        double[] all = [.. latencies.SelectMany(l => l).Order()];
        var figures = new LoadFigures(all.Length / clock.Elapsed.TotalSeconds, Math.Round(all[all.Length / 2], 2), Math.Round(all[(int)(all.Length * 0.99)], 2));
        Console.WriteLine($"{name}: {figures.PerSecond:0}/s, p50 {figures.P50} ms, p99 {figures.P99} ms ({all.Length} calls from {callers} callers)");
        return figures;
    }
}
