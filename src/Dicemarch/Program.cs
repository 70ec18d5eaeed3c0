using Dicemarch;
using Dicemarch.Engine;
using Dicemarch.Engine.Raylib;
using Dicemarch.Game.online;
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

if (!options.Headless && !DisplayCheck.HasDisplay())
{
    Console.Error.WriteLine($"Dicemarch: {DisplayCheck.NoDisplayMessage}");
    return DisplayCheck.NoDisplayExitCode;
}

var deviceOptions = new DeviceOptions("main", options.DataDirectory, options.Seed);
EmbeddedServer? server = null;
string? serverUrl = options.ServerUrl;
string? serverProblem = null;
if (serverUrl is null)
{
    try
    {
        server = EmbeddedServer.Start(Path.Combine(options.DataDirectory, "server"), options.Host);
        serverUrl = server.Url;
        if (server.LanUrl is { } lan) Console.WriteLine($"Dicemarch: hosting games on the LAN at {lan} (port {EmbeddedServer.LanPort}); other players start with --server {lan}");
    }
    catch (EmbeddedServerException e)
    {
        serverProblem = e.Message;
        Console.Error.WriteLine($"Dicemarch: {e.Message}; playing online is not available in this run.");
    }
}

int exitCode;
try
{
    exitCode = options.Headless
        ? RunHeadless(deviceOptions, options, script, serverUrl, serverProblem)
        : RunWindowed(deviceOptions, options, script, serverUrl, serverProblem);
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
    server?.Dispose();
}
if (script?.Failure is { } failure) Console.Error.WriteLine(failure);
return exitCode;

static int RunHeadless(DeviceOptions deviceOptions, CommandLine options, ScriptRunner? script, string? serverUrl, string? serverProblem)
{
    using var host = new HeadlessHost(deviceOptions);
    WatchMode.Apply(host.Device, options.Demo, options.Speed);
    Start(host.Device, serverUrl, serverProblem);
    return host.RunRealTime(script);
}

static int RunWindowed(DeviceOptions deviceOptions, CommandLine options, ScriptRunner? script, string? serverUrl, string? serverProblem)
{
    var device = new Device(deviceOptions);
    using var window = new RaylibHost(device);
    WatchMode.Apply(device, options.Demo, options.Speed);
    Start(device, serverUrl, serverProblem);
    return window.Run(script);
}

static void Start(Device device, string? serverUrl, string? serverProblem)
{
    using var _ = device.Enter();
    OnlineServices.Instance.ServerUrl = serverUrl;
    OnlineServices.Instance.Unavailable = serverProblem;
    GameScenes.Register(device);
    device.Scenes.LoadScene(GameScenes.FirstScene);
}
