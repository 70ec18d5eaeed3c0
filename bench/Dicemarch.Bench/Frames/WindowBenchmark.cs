using System.Text.Json;
using Dicemarch.Engine;
using Dicemarch.Engine.Raylib;
using Dicemarch.Game.scenes;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// The windowed host's CPU time per frame on the splash scene at its normal 60 frames a second:
/// the whole process's CPU time over the measured seconds (every thread, the GL driver's included)
/// divided by the frames drawn.
/// </summary>
public static class WindowBenchmark
{
    public static int Run(string[] args)
    {
        double seconds = Options.Double(args, "--seconds", 10);
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench", Guid.NewGuid().ToString("N"));
        var device = new Device(new DeviceOptions("bench", folder, Seed: 1, LogToConsole: false));
        CpuSampler sampler;
        string? renderer;
        using (var host = new RaylibHost(device, new RaylibHostOptions { Audio = false }))
        {
            renderer = host.Renderer;
            using (device.Enter())
            {
                GameScenes.Register(device);
                device.Scenes.LoadScene(GameScenes.FirstScene);
                var keeper = device.CreateObject("CpuSampler");
                keeper.KeepAlive();
                sampler = keeper.AddComponent(new CpuSampler { MeasureSeconds = seconds });
            }
            host.Run();
        }
        try { Directory.Delete(folder, true); } catch (IOException) { }

        double cpuMsPerFrame = sampler.Cpu.TotalMilliseconds / Math.Max(1, sampler.Frames);
        double fps = sampler.Frames / Math.Max(1e-9, sampler.WallSeconds);
        double cores = sampler.Cpu.TotalSeconds / Math.Max(1e-9, sampler.WallSeconds);
        string lpThreads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)";
        Console.WriteLine($"renderer: {renderer ?? "unknown"}, LP_NUM_THREADS={lpThreads}");
        Console.WriteLine($"frames: {sampler.Frames} in {sampler.WallSeconds:F1} s ({fps:F1} FPS)");
        Console.WriteLine($"CPU: {cpuMsPerFrame:F3} ms/frame, {cores * 100:F1}% of one core");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "window",
            scene = GameScenes.FirstScene,
            renderer,
            lp_num_threads = lpThreads,
            seconds = Math.Round(sampler.WallSeconds, 2),
            frames = sampler.Frames,
            fps = Math.Round(fps, 1),
            cpu_ms_per_frame = Math.Round(cpuMsPerFrame, 3),
            cpu_percent_of_core = Math.Round(cores * 100, 1),
        }));
        return 0;
    }
}
