/*
 * Opens a bare window, clears it every frame and times that, so the game's figures can be read
 * against what a window costs by itself. FirstFrame measures once, from process start to the end
 * of the first EndDrawing. Run loops for a given time, hands each frame to a FrameSamples and
 * returns its summary. Both open and close Raylib's one global window, so neither may run while
 * another is open.
 */
using Dicemarch.Engine.Raylib;
using Raylib_cs;

namespace Dicemarch.Bench.Frames;

/// <summary>The baseline: a bare Raylib-cs window of the same size, cleared and shown at 60 frames a second.</summary>
public static class EmptyWindow
{
    /// <summary>The baseline of start-up: process start to the first frame of a bare window, printed in ms.</summary>
    public static int FirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "empty");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(18, 21, 58, 255));
        Raylib.EndDrawing();
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Raylib.CloseWindow();
        Console.WriteLine($"empty window: first frame drawn {ms:F0} ms after the process started");
        return 0;
    }

    public static FrameSummary Run(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "empty");
        // Room for 70 frames a second plus 10: 10 s gives 710 entries for the 600 or so expected.
        // Should they fill up, the loop ends early.
        var samples = new FrameSamples("empty window", (int)(seconds * 70) + 10);
        var pacer = new FramePacer(RaylibHost.FramesPerSecond);
        var clear = new Color(18, 21, 58, 255);
        var end = System.Diagnostics.Stopwatch.StartNew();
        samples.Start();
        while (end.Elapsed.TotalSeconds < seconds && !samples.Full)
        {
            long a = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(clear);
            long b = System.Diagnostics.Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long c = System.Diagnostics.Stopwatch.GetTimestamp();
            double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            // Logic is 0 because there is none. The pacer's wait lies outside both timings but
            // counts in the next frame's interval.
            samples.Add(new FrameTiming(0, (b - a) * f, (c - b) * f));
            pacer.Wait();
        }
        long rss = Environment.WorkingSet;
        Raylib.CloseWindow();
        return samples.Summarise(rss);
    }
}
