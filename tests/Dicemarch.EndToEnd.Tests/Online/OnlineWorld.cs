using System.Diagnostics;
using Dicemarch.Engine;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using Xunit.Abstractions;

namespace Dicemarch.EndToEnd.Tests.Online;

/// <summary>
/// A real server on a loopback port and the devices that play on it, driven frame by frame in turn.
/// Conditions are waited for in virtual seconds, with a real-time limit as a safety net. The rooms'
/// match timers (bots' waits, turn time, the away window) run on <see cref="MatchTime"/>, which moves
/// with the devices' frames; everything else on the server keeps real time. An error logged by the
/// server or a device fails the test: it is where a swallowed exception shows.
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
    private readonly ServerErrorLog serverErrors = new();
    private int errorsReported;
    private ServerHost? server;
    private Timer? keepAlive;

    private OnlineWorld(ITestOutputHelper? output) => this.output = output;

    public string ServerUrl { get; private set; } = "";

    public ServerHost Server => server ?? throw new InvalidOperationException("the server is stopped");

    public IReadOnlyList<OnlineDevice> Devices => devices;

    /// <summary>The clock of the rooms' matches: it advances one frame each time every device has run one.</summary>
    public FakeTimeProvider MatchTime { get; } = new(DateTimeOffset.UtcNow);

    public static async Task<OnlineWorld> StartAsync(ITestOutputHelper? output = null)
    {
        var world = new OnlineWorld(output);
        Directory.CreateDirectory(world.folder);
        world.server = await world.StartServerAsync("http://127.0.0.1:0");
        world.ServerUrl = world.server.Addresses[0].TrimEnd('/');
        world.keepAlive = new Timer(_ => world.KeepConnectionsAlive(), null, TimeSpan.FromMilliseconds(50), TimeSpan.FromMilliseconds(50));
        return world;
    }

    public OnlineDevice AddDevice(string name, int seed, Action<Device>? start = null)
    {
        var device = new OnlineDevice(name, ServerUrl, Path.Combine(folder, name), seed, start);
        lock (devices) devices.Add(device);
        return device;
    }

    // The devices share this thread, so while one runs a long frame (a scene being built) the
    // others' loops would look stalled; on separate machines they would not be.
    private void KeepConnectionsAlive()
    {
        OnlineDevice[] all;
        lock (devices) all = [.. devices];
        foreach (var device in all) device.KeepConnectionsAlive();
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
            Step();
            virtualSeconds += HeadlessHost.FrameSeconds;
        }
        FailOnErrors();
    }

    /// <summary>One frame of every device, and the rooms' clock moved on by as much.</summary>
    public void Step()
    {
        foreach (var device in devices) device.Step();
        MatchTime.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameSeconds));
        FailOnErrors();
    }

    /// <summary>Every error line the server or a device logged so far.</summary>
    public IReadOnlyList<string> Errors()
    {
        var lines = serverErrors.Lines.ToList();
        foreach (var device in devices)
            lock (device.LogLines) lines.AddRange(device.LogLines.Where(l => l.StartsWith($"{Engine.LogLevel.Error}:", StringComparison.Ordinal)).Select(l => $"{device.Name} {l}"));
        return lines;
    }

    // A swallowed exception is logged, not thrown: the log is where it shows.
    private void FailOnErrors()
    {
        var errors = Errors();
        if (errors.Count <= errorsReported) return;
        errorsReported = errors.Count;
        Assert.Fail($"errors logged:\n{string.Join("\n", errors)}\n{Logs()}");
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
        string state = d.Describe();
        lock (d.LogLines) return $"--- {d.Name}: {state} ---\n{string.Join("\n", d.LogLines.TakeLast(40))}";
    }));

    public async ValueTask DisposeAsync()
    {
        if (keepAlive is not null) await keepAlive.DisposeAsync();
        foreach (var device in devices) device.Dispose();
        if (server is not null) await server.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        _ = output;
        FailOnErrors();
    }

    private Task<ServerHost> StartServerAsync(string urls) =>
        ServerHost.StartAsync(new ServerOptions { DataDirectory = Path.Combine(folder, "server") }, urls,
            logging => logging.AddProvider(serverErrors),
            services => services.AddSingleton(new RoomClock(MatchTime)));

    /// <summary>
    /// Stops the server and starts a new one at the same address on the same data, as a server process
    /// that was lost and started again; the devices run no frame meanwhile.
    /// </summary>
    public async Task RestartServerAsync()
    {
        await StopServerAsync();
        server = await StartServerAsync(ServerUrl);
    }

    /// <summary>Stops the server; every device's connection to it drops.</summary>
    public async Task StopServerAsync()
    {
        if (server is null) return;
        await server.DisposeAsync();
        server = null;
    }

    /// <summary>The server's error lines (and worse), with the exception of each.</summary>
    private sealed class ServerErrorLog : ILoggerProvider
    {
        private readonly System.Collections.Concurrent.ConcurrentQueue<string> lines = new();

        public IReadOnlyCollection<string> Lines => lines;

        public ILogger CreateLogger(string categoryName) => new Logger(categoryName, lines);

        public void Dispose()
        {
        }

        private sealed class Logger(string category, System.Collections.Concurrent.ConcurrentQueue<string> lines) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel logLevel) => logLevel >= Microsoft.Extensions.Logging.LogLevel.Error;

            public void Log<TState>(Microsoft.Extensions.Logging.LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (IsEnabled(logLevel)) lines.Enqueue($"server {logLevel} {category}: {formatter(state, exception)} {exception}");
            }
        }
    }
}
