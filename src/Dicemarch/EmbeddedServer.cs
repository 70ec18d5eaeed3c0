using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Dicemarch.Server.Hosting;
using Microsoft.Extensions.Logging;

namespace Dicemarch;

/// <summary>
/// The game server started inside the game's process: on a free loopback port by default, or on the
/// LAN at <see cref="LanPort"/> when the player hosts. The game connects to it like to any server.
/// </summary>
public sealed class EmbeddedServer : IDisposable
{
    public const int LanPort = 5080;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly ServerHost host;

    private EmbeddedServer(ServerHost host, string url, string? lanUrl)
    {
        this.host = host;
        Url = url;
        LanUrl = lanUrl;
    }

    /// <summary>Where the game itself connects: always a loopback address.</summary>
    public string Url { get; }

    /// <summary>Where other machines reach it when hosting; null otherwise.</summary>
    public string? LanUrl { get; }

    /// <summary>
    /// Starts the server with its files in <paramref name="dataDirectory"/>. Runs before the main loop
    /// exists, so waiting here holds up nothing but the start. Fails with a readable message.
    /// </summary>
    public static EmbeddedServer Start(string dataDirectory, bool lan)
    {
        string? lanUrl = lan ? $"http://{LanAddress()}:{LanPort}" : null;
        var options = new ServerOptions { DataDirectory = dataDirectory, PublicUrl = lanUrl };
        string urls = lan ? $"http://0.0.0.0:{LanPort}" : "http://127.0.0.1:0";
        ServerHost started;
        try
        {
            started = Task.Run(() => ServerHost.StartAsync(options, urls, Logging)).WaitAsync(StartTimeout).GetAwaiter().GetResult();
        }
        // Whatever stops the start (a port in use, a data folder that cannot be written, a locked
        // database), the player gets one sentence instead of a stack trace.
        catch (Exception e)
        {
            string why = e.GetBaseException() is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
                ? $"port {(lan ? LanPort : 0)} is already in use"
                : e.GetBaseException().Message;
            throw new EmbeddedServerException($"the game's server could not start ({why})", e);
        }
        int port = lan ? LanPort : new Uri(started.Addresses[0].Replace("0.0.0.0", "127.0.0.1")).Port;
        return new EmbeddedServer(started, $"http://127.0.0.1:{port}", lanUrl);
    }

    // Warnings of a running server go to the console; a failed start is told once, by the game.
    private static void Logging(ILoggingBuilder logging) => logging
        .AddSimpleConsole()
        .SetMinimumLevel(LogLevel.Warning)
        .AddFilter("Microsoft.Extensions.Hosting", LogLevel.None);

    public void Dispose()
    {
        try
        {
            Task.Run(() => host.DisposeAsync().AsTask()).WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is TimeoutException or OperationCanceledException or ObjectDisposedException)
        {
            // Shutting down anyway: the process ends right after.
        }
    }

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
