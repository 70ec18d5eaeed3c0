using System.Diagnostics;

namespace Dicemarch.Engine.Raylib;

/// <summary>
/// Holds the loop to a steady rate by sleeping to the next frame's deadline. Raylib's own limiter
/// finishes each wait in a busy loop, which costs a visible share of a core for nothing.
/// </summary>
public sealed class FramePacer(double framesPerSecond)
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double period = 1.0 / framesPerSecond;
    private double deadline;
    private double lastFrame;

    /// <summary>Seconds since the previous call, at most a tenth of a second (a stall is not a leap).</summary>
    public float NextDelta()
    {
        double now = clock.Elapsed.TotalSeconds;
        double delta = now - lastFrame;
        lastFrame = now;
        return (float)Math.Clamp(delta, 0, 0.1);
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void Wait()
    {
        double now = clock.Elapsed.TotalSeconds;
        deadline += period;
        // After a long stall the schedule restarts instead of rushing frames to catch up.
        if (deadline < now - period) deadline = now;
        double sleep = deadline - now;
        if (sleep > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(sleep));
    }
}
