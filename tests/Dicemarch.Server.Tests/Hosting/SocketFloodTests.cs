/*
 * Runs the real server as a child process under a limit of 1024 descriptors and opens more sockets
 * to it than that. The test holds its side open, waits for the server to close each connected
 * socket, then logs a guest in to show that service goes on. The child's output is checked last,
 * for a single line about turning connections away and no stack trace or memory failure.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Dicemarch.Protocol.Backend;
using Dicemarch.Server.Hosting;

namespace Dicemarch.Server.Tests.Hosting;

/// <summary>Loads the machine on purpose, so it runs alone rather than beside tests with short timeouts.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SocketFloodCollection
{
    public const string Name = "socket flood";
}

[Collection(SocketFloodCollection.Name)]
public sealed class SocketFloodTests
{
    /// <summary>
    /// Given to ServerProcess.Start as both the soft and the hard limit, so the child cannot raise
    /// it.
    /// </summary>
    private const int ServerDescriptors = 1024;

    [SkippableFact]
    public async Task A_server_under_a_low_descriptor_limit_survives_a_socket_flood_above_it_and_serves_afterwards()
    {
        // 1024 + 500 = 1524 sockets, more than the server could hold even with nothing else open.
        int flood = ServerDescriptors + 500;
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/prlimit"), "needs Linux and prlimit");
        // The client ends live in this process, so it needs 1524 descriptors for them and 512 to
        // spare: 2036 in all.
        Skip.If(DescriptorLimit.Current() < flood + 512, "the test process itself may not open enough sockets");

        await using var server = ServerProcess.Start([], openFiles: ServerDescriptors);
        var address = new Uri(await server.UrlAsync(TimeSpan.FromSeconds(30)));
        var sockets = new List<Socket>();
        try
        {
            var deadline = Stopwatch.StartNew();
            // The time bound ends the loop when connects keep failing; the assertion after it then
            // tells whether enough got through.
            while (sockets.Count < flood && deadline.Elapsed < TimeSpan.FromSeconds(30))
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                // One connect may hang when the server is saturated, so each gets two seconds and
                // a failed one is disposed and not counted.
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
            // A connect can succeed in the kernel's listen queue before the server accepts it, so
            // this count may exceed the descriptors the server has.
            Assert.True(sockets.Count > ServerDescriptors, $"only {sockets.Count} sockets connected");
            Assert.False(server.HasExited, string.Join('\n', server.Output));

            // The flood stays open on this side. The server closes every socket of it: the refused
            // ones at once, the ones it let in once they have sat idle past the timeout.
            using var closing = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            // All receives share one 30-second token, so a socket still open by then yields false
            // and fails the count below.
            bool[] closed = await Task.WhenAll(sockets.Select(socket => ClosedByServerAsync(socket, closing.Token)));
            Assert.Equal(sockets.Count, closed.Count(c => c));

            Assert.Equal(HttpStatusCode.OK, await ServedAsync(address));
        }
        finally
        {
            foreach (var socket in sockets) socket.Dispose();
        }
        Assert.False(server.HasExited);
        Assert.Single(server.Output, l => l.Contains("Turning connections away", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Output, l => l.Contains("   at ", StringComparison.Ordinal) || l.Contains("Out of memory", StringComparison.Ordinal));
    }

    private static async Task<bool> ClosedByServerAsync(Socket socket, CancellationToken cancellation)
    {
        try
        {
            // Zero bytes means an orderly close. A reset, caught below, counts as closed too;
            // received data or an expired wait does not.
            return await socket.ReceiveAsync(new byte[16], SocketFlags.None, cancellation) == 0;
        }
        catch (SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// A guest log-in; tried a few times, since the server may count a socket it has just closed for
    /// a moment longer.
    /// </summary>
    private static async Task<HttpStatusCode?> ServedAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(10) };
        HttpStatusCode? status = null;
        for (int attempt = 0; attempt < 20 && status != HttpStatusCode.OK; attempt++)
        {
            try
            {
                // A fresh id on each attempt makes every log-in a new account, whatever an earlier
                // attempt left behind.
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
}
