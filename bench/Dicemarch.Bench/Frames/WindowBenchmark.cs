/*
 * Runs the real game in a window and reports its frames beside those of an empty one. Run measures
 * EmptyWindow first, then starts a local server and a device in a temporary folder and gives the
 * host MatchDriver's AfterFrame, which plays the game and quits it. Afterwards the server is
 * stopped, the folder deleted and each span summarised as text and JSON. A stuck driver gives exit
 * code 1, a missing display its own code.
 */
using System.Text.Json;
using Dicemarch.Engine;
using Dicemarch.Engine.Raylib;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Game.scenes;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Bench.Frames;

/// <summary>
/// The windowed game at its normal 60 frames a second, beside a bare window of the same size in the
/// same run: a guest signs in, the menu is measured, then an offline four-seat match that plays
/// itself. Each frame's main-thread work is timed from input to the end of EndDrawing.
/// </summary>
public static class WindowBenchmark
{
    public static int Run(string[] args)
    {
        double menuSeconds = Options.Double(args, "--menu-seconds", 10);
        double matchSeconds = Options.Double(args, "--seconds", 120);
        double emptySeconds = Options.Double(args, "--empty-seconds", 10);
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return DisplayCheck.NoDisplayExitCode;
        }
        // Null without the option. It records only while MatchDriver has Measuring set, so the
        // empty window adds nothing to it.
        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        // Has to be over before the host is created, as Raylib holds one window per process.
        var empty = EmptyWindow.Run(emptySeconds);

        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-bench", Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port; the real address is read from server.Addresses
        // below.
        var server = ServerHost.StartAsync(new ServerOptions { DataDirectory = Path.Combine(folder, "server") }, "http://127.0.0.1:0", _ => { })
            .GetAwaiter().GetResult();
        var device = new Device(new DeviceOptions("bench", Path.Combine(folder, "game"), Seed: 2, LogToConsole: false));
        MatchDriver driver;
        string? renderer;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block stops the
            // server the game talks to.
            using var host = new RaylibHost(device, new RaylibHostOptions { Width = 1280, Height = 720, Audio = false });
            renderer = host.Renderer;
            driver = new MatchDriver(device, host, menuSeconds, matchSeconds);
            using (device.Enter())
            {
                OnlineServices.Instance.ServerUrl = server.Addresses[0].Replace("0.0.0.0", "127.0.0.1");
                // Subscribed before the first LoadScene so that no scene is missed. The
                // controllers are looked up again on each load, since a match scene brings its
                // own.
                device.Scenes.SceneLoaded += _ =>
                {
                    foreach (var gui in device.Objects.ComponentsOf<GameGUIController>()) gui.LocalSeatPlayedByBot = true;
                };
                GameScenes.Register(device);
                device.Scenes.LoadScene(GameScenes.FirstScene);
            }
            host.Run(afterFrame: driver.AfterFrame);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        // Comes after the server has stopped, because its data lies in this folder. An IOException
        // leaves the folder behind without failing the run.
        try { Directory.Delete(folder, true); } catch (IOException) { }
        // A stuck run has incomplete spans, so it ends before any figures are printed.
        if (driver.Failure is not null)
        {
            Console.Error.WriteLine($"window: {driver.Failure}");
            return 1;
        }

        sampler?.Print();
        var menu = driver.Menu.Summarise(driver.MenuRss);
        var match = driver.Match.Summarise(driver.MatchRss);
        // Sets the number of threads of Mesa's llvmpipe software renderer; reported because
        // timings made with different values do not compare.
        string lpThreads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "(unset)";
        Console.WriteLine($"renderer: {renderer ?? "unknown"}, LP_NUM_THREADS={lpThreads}; times are p50 / p99 of the main thread's work per frame");
        foreach (string line in driver.Memory) Console.WriteLine(line);
        Console.WriteLine(menu.Line());
        Console.WriteLine(match.Line());
        Console.WriteLine(empty.Line());
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            bench = "window",
            renderer,
            lp_num_threads = lpThreads,
            menu,
            match,
            empty_window = empty,
        }));
        return 0;
    }
}
