using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Tests.Backend;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Hosting;

public sealed class ConnectionLimitTests
{
    private const int ServerDescriptors = 1024;

    [Theory]
    [InlineData(1024, 200, null, null, 95, 380)]
    [InlineData(524_288, 300, null, null, 65_490, 261_962)]
    [InlineData(300, 280, null, null, ConnectionLimits.Minimum, ConnectionLimits.Minimum)]
    [InlineData(1024, 200, 10, 20, 10, 20)]
    public void The_caps_leave_room_for_what_the_process_has_open_and_the_database(int limit, int open, int? connections, int? upgraded,
        int expectedConnections, int expectedUpgraded)
    {
        var caps = ConnectionLimits.Derive(limit, open, connections, upgraded);
        Assert.Equal((expectedConnections, expectedUpgraded), (caps.Connections, caps.UpgradedConnections));
    }

    [SkippableFact]
    public async Task A_server_under_a_low_descriptor_limit_survives_a_socket_flood_above_it_and_serves_afterwards()
    {
        int flood = ServerDescriptors + 500;
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/prlimit"), "needs Linux and prlimit");
        Skip.If(DescriptorLimit.Current() < flood + 512, "the test process itself may not open enough sockets");

        await using var server = ServerProcess.Start([], openFiles: ServerDescriptors);
        var address = new Uri(await server.UrlAsync(TimeSpan.FromSeconds(30)));
        var sockets = new List<Socket>();
        try
        {
            var deadline = Stopwatch.StartNew();
            while (sockets.Count < flood && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                using var expiry = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, address.Port, expiry.Token);
                    sockets.Add(socket);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException)
                {
                    socket.Dispose();
                }
            }
            Assert.True(sockets.Count > ServerDescriptors, $"only {sockets.Count} sockets connected");
            Assert.False(server.HasExited, string.Join('\n', server.Output));

            // The flood stays open: its sockets that got in send nothing and are closed by the
            // server, which frees the places for a real client.
            Assert.Equal(HttpStatusCode.OK, await ServedAsync(address));
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
        Assert.Equal(HttpStatusCode.OK, await ServedAsync(address));
        Assert.False(server.HasExited);
        Assert.Single(server.Output, l => l.Contains("Turning connections away", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Output, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Out of memory", StringComparison.Ordinal));
    }

    /// <summary>Tries a guest log-in until one is answered, for at most half a minute.</summary>
    private static async Task<HttpStatusCode?> ServedAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
        HttpStatusCode? status = null;
        for (var waited = Stopwatch.StartNew(); status != HttpStatusCode.OK && waited.Elapsed < TimeSpan.FromSeconds(30);)
        {
            try
            {
                using var body = new StringContent($"{{\"customId\":\"after-the-flood-{Guid.NewGuid():N}\",\"createAccount\":true}}", Encoding.UTF8, "application/json");
                status = (await http.PostAsync(BackendRoutes.LoginWithCustomId, body)).StatusCode;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                status = null;
            }
        }
        return status;
    }

    [Fact]
    public void Refused_connections_are_reported_at_once_then_at_most_once_a_minute_with_the_count()
    {
        var time = new FakeTimeProvider();
        var log = new CapturedLog();
        using var logging = LoggerFactory.Create(builder => builder.AddProvider(log));
        using var monitor = new ConnectionLimitMonitor(ConnectionLimits.Derive(1024, 200, null, null), time, logging.CreateLogger<ConnectionLimitMonitor>());
        for (int i = 0; i < 500; i++) monitor.Refused(1);
        time.Advance(ConnectionLimitMonitor.ReportInterval - TimeSpan.FromSeconds(1));
        monitor.Refused(1);
        Assert.Single(log.Lines);

        time.Advance(TimeSpan.FromSeconds(1));
        monitor.Refused(1);
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(" 1 refused since the last report", log.Lines.First());
        Assert.Contains(" 501 refused since the last report", log.Lines.Last());
    }
}
