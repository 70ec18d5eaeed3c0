/*
 * Records a measured span frame by frame and reduces it to a FrameSummary. Start sets the
 * reference time and allocation count, Add stores a frame and moves both references on, and
 * Summarise computes percentiles, totals and shares from the filled part of the arrays. Start must
 * come before the first Add, and both belong on the same thread, because the allocation counter is
 * kept per thread.
 */
using System.Diagnostics;
using Dicemarch.Engine.Raylib;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// The frames of one measured span, kept in arrays made up front so recording allocates nothing:
/// each frame's work (logic, submission, EndDrawing), the time since the previous frame was shown,
/// and the bytes the main thread allocated since then.
/// </summary>
public sealed class FrameSamples(string name, int capacity)
{
    private readonly double[] logic = new double[capacity];
    private readonly double[] submit = new double[capacity];
    private readonly double[] present = new double[capacity];
    private readonly double[] interval = new double[capacity];
    private readonly long[] allocated = new long[capacity];
    private readonly float[] redrawn = new float[capacity];
    private long lastShown;
    private long lastAllocated;
    private long firstShown;

    public string Name { get; } = name;
    public int Count { get; private set; }
    public bool Full => Count == logic.Length;

    /// <summary>Marks the start of the span: the next frame's interval and allocation count from here.</summary>
    public void Start()
    {
        lastShown = firstShown = Stopwatch.GetTimestamp();
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Add(FrameTiming frame)
    {
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // Beyond the capacity a frame is not stored, yet the references below still move: Seconds
        // would grow while Count stands still and the frame rate would sink. Callers therefore end
        // the span at Full.
        if (Count < logic.Length)
        {
            logic[Count] = frame.LogicMs;
            submit[Count] = frame.SubmitMs;
            present[Count] = frame.PresentMs;
            interval[Count] = (now - lastShown) * 1000.0 / Stopwatch.Frequency;
            allocated[Count] = bytes - lastAllocated;
            redrawn[Count] = frame.Redrawn;
            Count++;
        }
        lastShown = now;
        lastAllocated = bytes;
    }

    /// <summary>
    /// Runs to the latest Add, not to the present moment, so time spent after the last frame does
    /// not lower the frame rate.
    /// </summary>
    public double Seconds => (lastShown - firstShown) / (double)Stopwatch.Frequency;

    public FrameSummary Summarise(long rssBytes)
    {
        // Keeps the averages of an empty span at 0 instead of dividing by zero.
        int n = Math.Max(1, Count);
        var whole = new double[Count];
        for (int i = 0; i < Count; i++) whole[i] = logic[i] + submit[i] + present[i];
        int over33 = 0, over17 = 0;
        for (int i = 0; i < Count; i++)
        {
            // The interval includes the wait between frames, the work does not: a frame with 5 ms
            // of work shown 40 ms after the previous one counts here but not in over17.
            if (interval[i] > 33.3) over33++;
            if (whole[i] > 16.7) over17++;
        }
        long total = 0, max = 0;
        for (int i = 0; i < Count; i++) { total += allocated[i]; max = Math.Max(max, allocated[i]); }
        double redraw = 0;
        for (int i = 0; i < Count; i++) redraw += redrawn[i];
        int steady = 0;
        for (int i = 0; i < Count; i++) if (allocated[i] == 0) steady++;
        return new FrameSummary(Name, Count, Math.Round(Seconds, 2), Math.Round(Count / Math.Max(1e-9, Seconds), 1),
            Percentile(whole, 50), Percentile(whole, 99), Percentile(whole, 100),
            Percentile(logic[..Count], 50), Percentile(logic[..Count], 99),
            Percentile(submit[..Count], 50), Percentile(submit[..Count], 99),
            Percentile(present[..Count], 50), Percentile(present[..Count], 99),
            over33, over17, total / n, max, Math.Round(100.0 * steady / n, 1), Math.Round(100 * redraw / n, 1), rssBytes / (1024 * 1024));
    }

    /// <summary>
    /// Nearest-rank percentile: of 200 values, p99 takes index 198 - 1 = 197 and p100 the last. It
    /// sorts a copy, so the caller's array stays in frame order.
    /// </summary>
    private static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(p / 100 * sorted.Length) - 1;
        return Math.Round(sorted[Math.Clamp(i, 0, sorted.Length - 1)], 2);
    }
}
