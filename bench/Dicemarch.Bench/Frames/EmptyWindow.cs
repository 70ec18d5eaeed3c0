using Dicemarch.Engine.Raylib;
using Raylib_cs;

namespace Dicemarch.Bench.Frames;

/// <summary>The baseline: a bare Raylib-cs window of the same size, cleared and shown at 60 frames a second.</summary>
public static class EmptyWindow
{
    public static FrameSummary Run(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "empty");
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
            samples.Add(new FrameTiming(0, (b - a) * f, (c - b) * f));
            pacer.Wait();
        }
        long rss = Environment.WorkingSet;
        Raylib.CloseWindow();
        return samples.Summarise(rss);
    }
}
