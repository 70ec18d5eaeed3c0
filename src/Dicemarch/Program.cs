using Dicemarch;
using Dicemarch.Engine;
using Dicemarch.Engine.Raylib;
using Dicemarch.Game.match;
using Dicemarch.Game.online;
using Dicemarch.Protocol.Rooms;
using Dicemarch.Game.scenes;

var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine($"Dicemarch: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

ScriptRunner? script = null;
if (options.ScriptPath is not null)
{
    string text;
    try { text = File.ReadAllText(options.ScriptPath); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Dicemarch: cannot read the script {options.ScriptPath}: {e.Message}");
        return 2;
    }
    var (steps, parseError) = ScriptParser.Parse(text);
    if (steps is null)
    {
        Console.Error.WriteLine($"Dicemarch: {options.ScriptPath}: {parseError}");
        return 2;
    }
    script = new ScriptRunner(ObjectListing.AddTo(steps, options.ListObjects)) { Output = Console.WriteLine };
}
else if (options.ListObjects)
{
    script = new ScriptRunner(ObjectListing.AddTo(null, true)) { Output = Console.WriteLine };
}

// A replay is read whole before anything starts: a file that cannot be played is said so, and nothing opens.
MatchReplay? replay = null;
if (options.ReplayPath is not null)
{
    (replay, string? replayError) = ReplayFile.Load(options.ReplayPath);
    if (replay is null)
    {
        Console.Error.WriteLine($"Dicemarch: {replayError}");
        return 2;
    }
}

// Checked before the server task is created, so this early return leaves nothing to shut down.
if (!options.Headless && !DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine($"Dicemarch: {DisplayCheck.NoDisplayMessage}");
    return DisplayCheck.NoDisplayExitCode;
}

var deviceOptions = new DeviceOptions("main", options.DataDirectory, options.Seed);
// The embedded server starts beside the window, not before it: the splash is up while it comes up,
// and sign-in waits for it (OnlineServices.ServerStarting).
Task<EmbeddedServer>? serverStart = options.ServerUrl is null && replay is null
    ? Task.Run(() => EmbeddedServer.Start(Path.Combine(options.DataDirectory, "server"), options.Host))
    : null;

int exitCode;
try
{
    exitCode = options.Headless
        ? RunHeadless(deviceOptions, options, script, serverStart, replay)
        : RunWindowed(deviceOptions, options, script, serverStart, replay);
}
catch (HostStartException e)
{
    Console.Error.WriteLine($"Dicemarch: {e.Message}");
    return 1;
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Dicemarch: cannot use the data folder {options.DataDirectory}: {e.Message}");
    return 2;
}
finally
{
    if (serverStart is not null)
    {
        // Waits for a start that is still under way, so a server that comes up after the game has
        // quit is disposed too. GetResult rethrows the task's own exception instead of an
        // AggregateException, which is why this catch matches.
        try { serverStart.GetAwaiter().GetResult().Dispose(); }
        catch (EmbeddedServerException) { /* told the player when it failed */ }
    }
}
if (script?.Failure is { } failure) Console.Error.WriteLine(failure);
return exitCode;

static int RunHeadless(DeviceOptions deviceOptions, CommandLine options, ScriptRunner? script, Task<EmbeddedServer>? serverStart, MatchReplay? replay)
{
    using var host = new HeadlessHost(deviceOptions);
    WatchMode.Apply(host.Device, options.Demo, options.Speed);
    Start(host.Device, options.ServerUrl, serverStart, replay);
    return host.RunRealTime(script);
}

static int RunWindowed(DeviceOptions deviceOptions, CommandLine options, ScriptRunner? script, Task<EmbeddedServer>? serverStart, MatchReplay? replay)
{
    var device = new Device(deviceOptions);
    using var window = new RaylibHost(device);
    WatchMode.Apply(device, options.Demo, options.Speed);
    Start(device, options.ServerUrl, serverStart, replay);
    return window.Run(script);
}

static void Start(Device device, string? serverUrl, Task<EmbeddedServer>? serverStart, MatchReplay? replay)
{
    using (device.Enter())
    {
        OnlineServices.Instance.ServerUrl = serverUrl;
        OnlineServices.Instance.ServerStarting = serverStart is not null;
        GameScenes.Register(device);
        if (replay is not null) ReplayStart.Open(device, replay);
        else device.Scenes.LoadScene(GameScenes.FirstScene);
    }
    // When the server is up (or failed), the main thread learns it through the device's queue.
    serverStart?.ContinueWith(t => device.Post(() =>
    {
        var services = OnlineServices.Instance;
        if (t.IsCompletedSuccessfully)
        {
            services.ServerUrl = t.Result.Url;
            device.Log.Info($"the game's server listens at {t.Result.Url} (process {t.Result.ProcessId})");
            if (t.Result.LanUrl is { } lan) Console.WriteLine($"Dicemarch: hosting games on the LAN at {lan} (port {EmbeddedServer.LanPort}); other players start with --server {lan}");
        }
        else
        {
            services.Unavailable = t.Exception?.InnerException?.Message ?? "the game's server could not start";
            Console.Error.WriteLine($"Dicemarch: {services.Unavailable}; playing online is not available in this run.");
        }
        services.ServerStarting = false;
    }), TaskScheduler.Default);
}
