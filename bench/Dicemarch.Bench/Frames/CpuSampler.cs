using System.Diagnostics;
using Dicemarch.Engine;
using Dicemarch.Game.scenes;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// Kept across scene loads, it holds the splash on screen (it would move on to the start screen),
/// notes the process's CPU time and frame count when the warm-up ends and again after the measured
/// span, then quits the game.
/// </summary>
public sealed class CpuSampler : Component
{
    private readonly Stopwatch wall = new();
    private TimeSpan cpuStart;
    private long frameStart;
    private bool measuring;

    public double WarmupSeconds { get; set; } = 2;
    public double MeasureSeconds { get; set; } = 10;

    public TimeSpan Cpu { get; private set; }
    public long Frames { get; private set; }
    public double WallSeconds { get; private set; }

    protected override void Update()
    {
        double now = Device.Clock.Now;
        if (!measuring && now >= WarmupSeconds)
        {
            measuring = true;
            cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
            frameStart = Device.FrameCount;
            wall.Start();
        }
        else if (measuring && wall.Elapsed.TotalSeconds >= MeasureSeconds)
        {
            Cpu = Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
            Frames = Device.FrameCount - frameStart;
            WallSeconds = wall.Elapsed.TotalSeconds;
            Device.Quit();
        }
    }
}
