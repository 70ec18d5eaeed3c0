using System.Diagnostics;
using Dicemarch.Engine;
using Dicemarch.Server.Hosting;
using Xunit.Abstractions;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>
/// A real server on a loopback port and the devices that play on it, driven frame by frame in turn.
/// Conditions are waited for in virtual seconds, with a real-time limit as a safety net.
/// </summary>
public sealed class OnlineWorld : IAsyncDisposable
{
    /// <summary>The tests of whole online matches run one at a time: each keeps several devices busy.</summary>
    public const string Collection = "Online matches";

    // Game time may run at most this many times faster than real time: the server answers in real
    // time, and a 5-second bot wait must never be shorter than the round trip of another player's join.
    public const double Pace = 25;
    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromMinutes(3);
    private static readonly TimeSpan RealTimeFloor = TimeSpan.FromSeconds(20);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "dicemarch-online-" + Guid.NewGuid().ToString("N"));
    private readonly List<OnlineDevice> devices = [];
    private readonly ITestOutputHelper? output;
    private ServerHost? server;

    private OnlineWorld(ITestOutputHelper? output) => this.output = output;

    public string ServerUrl { get; private set; } = "";

    public ServerHost Server => server ?? throw new InvalidOperationException("the server is stopped");

    public IReadOnlyList<OnlineDevice> Devices => devices;

    public static async Task<OnlineWorld> StartAsync(ITestOutputHelper? output = null)
    {
        var world = new OnlineWorld(output);
        Directory.CreateDirectory(world.folder);
        world.server = await ServerHost.StartAsync(new ServerOptions { DataDirectory = Path.Combine(world.folder, "server") }, "http://127.0.0.1:0",
            logging => { });
        world.ServerUrl = world.server.Addresses[0].TrimEnd('/');
        return world;
    }

    public OnlineDevice AddDevice(string name, int seed)
    {
        var device = new OnlineDevice(name, ServerUrl, Path.Combine(folder, name), seed);
        devices.Add(device);
        return device;
    }

    /// <summary>
    /// Runs every device's frames in turn until <paramref name="condition"/> holds; fails the test
    /// after <paramref name="maxVirtualSeconds"/> of game time or the real-time limit.
    /// </summary>
    public void RunUntil(Func<bool> condition, double maxVirtualSeconds, string what) => RunUntil(condition, maxVirtualSeconds, () => what);

    /// <summary>As above, with a description made when it fails (it may tell the state then).</summary>
    public void RunUntil(Func<bool> condition, double maxVirtualSeconds, Func<string> what)
    {
        var real = Stopwatch.StartNew();
        double virtualSeconds = 0;
        while (!condition())
        {
            // The server answers in real time: on a busy machine game time may run out before it did,
            // so the game-time limit only counts once a real-time floor has passed too.
            if ((virtualSeconds > maxVirtualSeconds && real.Elapsed > RealTimeFloor) || real.Elapsed > RealTimeLimit)
                Assert.Fail($"{what()}: not reached after {virtualSeconds:0.0} game seconds ({real.Elapsed.TotalSeconds:0.0} s real)\n{Logs()}");
            if (virtualSeconds > real.Elapsed.TotalSeconds * Pace)
            {
                Thread.Yield();
                continue;
            }
            foreach (var device in devices) device.Step();
            virtualSeconds += HeadlessHost.FrameSeconds;
        }
    }

    /// <summary>Each player presses the guest button of the sign-in screen; waits until all are in the menu.</summary>
    public void SignInGuests(params OnlineDevice[] players)
    {
        RunUntil(() => players.All(p => p.Shows("GuestButton")), 30, "the login screen on every device");
        foreach (var player in players) player.Tap("GuestButton");
        RunUntil(() => players.All(p => p.InMenu && p.Shows("TwoPlayerTile")), 300,
            () => "every guest in the menu; " + string.Join("; ", players.Select(p => $"{p.Name} in {p.ActiveScene}, entered {p.Manager?.EnteredMenu}, tile {p.Read(() => p.Device.Objects.FindIncludingInactive("TwoPlayerTile")?.PathName)}")));
    }

    public string Logs() => string.Join("\n", devices.Select(d =>
    {
        lock (d.LogLines) return $"--- {d.Name} ---\n{string.Join("\n", d.LogLines.TakeLast(40))}";
    }));

    public async ValueTask DisposeAsync()
    {
        foreach (var device in devices) device.Dispose();
        if (server is not null) await server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        _ = output;
    }

    /// <summary>Stops the server; every device's connection to it drops.</summary>
    public async Task StopServerAsync()
    {
        if (server is null) return;
        await server.DisposeAsync();
        server = null;
    }
}
