using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Dicemarch.Bench.Cluster;

/// <summary>A redis-server of the run's own on a free loopback port, keeping nothing on disk; killed at the end.</summary>
public sealed class ThrowawayRedis : IDisposable
{
    private readonly Process process;

    private ThrowawayRedis(Process process, int port)
    {
        this.process = process;
        Connection = $"127.0.0.1:{port}";
    }

    /// <summary>HOST:PORT, as the server's --cluster-connection takes it.</summary>
    public string Connection { get; }

    public static async Task<ThrowawayRedis> StartAsync()
    {
        int port = FreePort();
        var start = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (string arg in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(arg);
        var process = Process.Start(start) ?? throw new InvalidOperationException("could not start redis-server");
        _ = process.StandardOutput.ReadToEndAsync();
        var redis = new ThrowawayRedis(process, port);
        var watch = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync(IPAddress.Loopback, port);
                return redis;
            }
            catch (SocketException) when (watch.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                // Polling is fine here: a benchmark with a wall clock.
                await Task.Delay(50);
            }
            catch (SocketException)
            {
                redis.Dispose();
                throw new InvalidOperationException($"redis-server did not listen on port {port}");
            }
        }
    }

    public void Dispose()
    {
        try { process.Kill(); } catch (InvalidOperationException) { }
        process.WaitForExit(5_000);
        process.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
