using System.Diagnostics;

namespace Dicemarch.Bench.Load;

/// <summary>
/// When a sender's events are due: rate × duration of them, evenly spaced after a random offset
/// within one period (so senders do not all fire together). Each event carries its due time, so a
/// sender held back by a slow server shows that wait as latency; events whose time has passed
/// by more than a period are skipped and count as not delivered.
/// </summary>
public static class SendSchedule
{
    /// <summary>Events one sender raises at this rate in this time.</summary>
    public static int Count(double rate, TimeSpan duration) => (int)Math.Round(rate * duration.TotalSeconds, MidpointRounding.AwayFromZero);

    /// <summary>Runs <paramref name="send"/> with each due timestamp; stops when it answers false.</summary>
    public static async Task RunAsync(double rate, TimeSpan duration, Func<long, Task<bool>> send)
    {
        long period = (long)(Stopwatch.Frequency / rate);
        int count = Count(rate, duration);
        long start = Stopwatch.GetTimestamp() + (long)(Random.Shared.NextDouble() * period);
        for (int i = 0; i < count; i++)
        {
            long due = start + i * period;
            long wait = due - Stopwatch.GetTimestamp();
            if (wait > 0) await Task.Delay(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
            else if (-wait > period) continue;
            if (!await send(due)) return;
        }
    }
}
