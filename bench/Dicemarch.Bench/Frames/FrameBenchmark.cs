/*
 * Measures the time and the allocated bytes of one headless frame of a widget scene. Run builds
 * the scene on a device with a temporary folder, steps it once and calls Measure twice on the same
 * host, first without and then with a render list. Measure moves the pointer, steps the host and
 * times rounds of frames after a warm-up. The results are printed as text and as JSON.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dicemarch.Engine;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// The headless cost of one frame of a busy scene: the device's frame (input, hit tests, components,
/// timers) alone and with the render list a window would draw. The pointer sweeps the grid so hit
/// testing and button hover do real work.
/// </summary>
public static class FrameBenchmark
{
    private const int WarmupFrames = 3000;
    private const int FramesPerRound = 10000;
    private const int Rounds = 7;

    public static int Run(string[] args)
    {
        int widgets = Options.Int(args, "--widgets", 500);
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench", Guid.NewGuid().ToString("N"));
        using var host = new HeadlessHost(new DeviceOptions("bench", folder, Seed: 1, LogToConsole: false));
        var device = host.Device;
        using (device.Enter())
        {
            device.Scenes.Register("Wall", d => WidgetWall.Build(d, widgets));
            device.Scenes.LoadScene("Wall");
        }
        host.Step();
        var builder = new RenderListBuilder();
        int commands;
        using (device.Enter()) commands = builder.Build(device).Count;

        double frameOnly = Measure(host, null, out long allocFrame);
        double withList = Measure(host, builder, out long allocList);

        Console.WriteLine($"scene: {widgets} widgets, {device.Objects.ComponentCount} components, {commands} draw commands");
        Console.WriteLine($"frame:                   {frameOnly,8:F1} us/frame (median of {Rounds} x {FramesPerRound}), {allocFrame} B allocated/frame");
        Console.WriteLine($"frame + render list:     {withList,8:F1} us/frame, {allocList} B allocated/frame");
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "frames",
            widgets,
            components = device.Objects.ComponentCount,
            draw_commands = commands,
            frame_us = Math.Round(frameOnly, 2),
            frame_with_render_list_us = Math.Round(withList, 2),
            alloc_bytes_per_frame = allocFrame,
            alloc_bytes_per_frame_with_render_list = allocList,
        }));
        try { Directory.Delete(folder, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Returns the median microseconds per frame over the rounds and, through allocPerFrame, the
    /// mean bytes per frame. With a builder each frame also builds the render list, so the
    /// difference between the two calls is the cost of that list.
    /// </summary>
    private static double Measure(HeadlessHost host, RenderListBuilder? builder, out long allocPerFrame)
    {
        var device = host.Device;
        int frame = 0;
        void One()
        {
            // Sweep the pointer over the grid, pressing now and then, as a player's mouse would.
            var p = new Vector2(frame * 7 % 1280, frame * 3 % 720);
            // A cycle of 90 frames: press at 0, release at 5, move otherwise. The pointer travels
            // on while pressed, so a press at (0, 0) is released at (35, 15).
            if (frame % 90 == 0) device.Input.PressPointer(p);
            else if (frame % 90 == 5) device.Input.ReleasePointer(p);
            else device.Input.MovePointer(p);
            host.Step();
            if (builder is not null)
                using (device.Enter()) builder.Build(device);
            frame++;
        }
        // Gives the JIT and any caches time to settle; neither the time nor the bytes of these
        // frames are counted.
        for (int i = 0; i < WarmupFrames; i++) One();
        var results = new List<double>();
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // Counts this thread only. The results list grows after the second reading, so its
            // memory stays out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < FramesPerRound; i++) One();
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            results.Add(watch.Elapsed.TotalMicroseconds / FramesPerRound);
        }
        // Integer division over 70,000 frames: a total of 69,999 bytes still prints as 0 per
        // frame.
        allocPerFrame = allocated / ((long)Rounds * FramesPerRound);
        results.Sort();
        // With 7 rounds this is index 3, with three rounds on either side; an even number of
        // rounds would give the upper of the two middle values.
        return results[Rounds / 2];
    }
}
