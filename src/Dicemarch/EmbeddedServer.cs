using System.Diagnostics;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Dicemarch;

/// <summary>
/// The game server, started by the game in a process of its own: on a free loopback port by default,
/// or on the LAN at <see cref="LanPort"/> when the player hosts. The game connects to it like to any
/// server. A process of its own keeps the server's heap, threads and assemblies out of the game's
/// memory and frames; it ends when the game closes its input, so a game that crashes leaves none behind.
/// </summary>
public sealed partial class EmbeddedServer : IDisposable
{
    public const int LanPort = 5080;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(10);

    private readonly Process process;

    private EmbeddedServer(Process process, string url, string? lanUrl)
    {
        this.process = process;
        Url = url;
        LanUrl = lanUrl;
    }

    /// <summary>Where the game itself connects: always a loopback address.</summary>
    public string Url { get; }

    /// <summary>Where other machines reach it when hosting; null otherwise.</summary>
    public string? LanUrl { get; }

    /// <summary>The server's process id, for whoever weighs the game's memory.</summary>
    public int ProcessId => process.Id;

    /// <summary>
    /// Starts the server with its files in <paramref name="dataDirectory"/> and waits until it listens.
    /// Runs beside the window's start, never on the main thread. Fails with a readable message.
    /// </summary>
    public static EmbeddedServer Start(string dataDirectory, bool lan)
    {
        string? lanUrl = lan ? $"http://{LanAddress()}:{LanPort}" : null;
        string urls = lan ? $"http://0.0.0.0:{LanPort}" : "http://127.0.0.1:0";
        List<string> args = ["--urls", urls, "--data", dataDirectory];
        if (lanUrl is not null) args.AddRange(["--public-url", lanUrl]);
        Process process;
        try
        {
            process = Process.Start(StartInfo(args)) ?? throw new InvalidOperationException("no process was started");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or FileNotFoundException)
        {
            throw new EmbeddedServerException($"the game's server could not start ({e.Message})", e);
        }
        var errors = new ServerErrorLines(process);
        try
        {
            int port = WaitForPort(process, errors);
            errors.Serving();
            _ = Task.Run(() => ForwardOutput(process));
            return new EmbeddedServer(process, $"http://127.0.0.1:{(lan ? LanPort : port)}", lanUrl);
        }
        catch (Exception e)
        {
            Stop(process);
            string why = e is TimeoutException ? "it did not answer within 30 s" : errors.Reason(lan);
            throw new EmbeddedServerException($"the game's server could not start ({why})", e);
        }
    }

    private static ProcessStartInfo StartInfo(List<string> args)
    {
        string folder = AppContext.BaseDirectory;
        string apphost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Dicemarch.Server.exe" : "Dicemarch.Server");
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = folder,
        };
        if (File.Exists(apphost)) start.FileName = apphost;
        else
        {
            // No native launcher beside the game (a framework-dependent copy): run the server's assembly with the game's runtime host.
            start.FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            start.ArgumentList.Add(Path.Combine(folder, "Dicemarch.Server.dll"));
        }
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // A server for one player and a few friends: the workstation collector keeps its memory small.
        start.Environment["DOTNET_gcServer"] = "0";
        start.Environment[StopsWithInput] = "1";
        return start;
    }

    /// <summary>Tells the server to stop once its standard input ends.</summary>
    public const string StopsWithInput = "DICEMARCH_SERVER_STOPS_WITH_INPUT";

    private static int WaitForPort(Process process, ServerErrorLines errors)
    {
        using var expiry = new CancellationTokenSource(StartTimeout);
        try
        {
            while (process.StandardOutput.ReadLineAsync(expiry.Token).AsTask().GetAwaiter().GetResult() is { } line)
                if (ListeningLine().Match(line) is { Success: true } found) return int.Parse(found.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (OperationCanceledException e)
        {
            throw new TimeoutException("the server did not say where it listens", e);
        }
        errors.WaitForEnd();
        throw new IOException("the server ended before it listened");
    }

    // Warnings of a running server still reach the game's console.
    private static async Task ForwardOutput(Process process)
    {
        try
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line) Console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The server has gone.
        }
    }

    public void Dispose() => Stop(process);

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.StandardInput.Close();
                if (!process.WaitForExit(StopTimeout)) process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            // Shutting down anyway: the server has gone or goes with us.
        }
        process.Dispose();
    }

    [GeneratedRegex(@"listening on http://[^\s,;:]+:(\d+)")]
    private static partial Regex ListeningLine();

    // The machine's first IPv4 address on an interface that is up and not the loopback.
    private static string LanAddress()
    {
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (var address in nic.GetIPProperties().UnicastAddresses)
                if (address.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(address.Address))
                    return address.Address.ToString();
        }
        return "127.0.0.1";
    }
}
