/*
 * Runs a ServerHost inside the test process and lets tests reach it through HTTP, its services and
 * its captured log. StartAsync prepares the options and starts the host; RestartAsync stops that
 * host and starts another with the same options, clock and log. Host, Http and anything obtained
 * from Service belong to one run, so tests must fetch them again after a restart. DisposeAsync
 * stops the host first and then deletes the data folder.
 */
using System.Net;
using System.Net.Sockets;
using Dicemarch.Server.Backend;
using Dicemarch.Server.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>
/// The real server on a loopback port with its own temporary data folder and a clock the test
/// moves. Restarting keeps the folder, as a real restart would.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly ISocialTokenVerifier? social;
    private readonly Action<IServiceCollection>? extraServices;
    /// <summary>
    /// Null while the server is stopped, which the Host property turns into an exception.
    /// </summary>
    private ServerHost? host;

    private TestServer(ServerOptions options, ISocialTokenVerifier? social, Action<IServiceCollection>? services)
    {
        Options = options;
        this.social = social;
        extraServices = services;
    }

    public ServerOptions Options { get; }

    public TestClock Time { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public CapturedLog Log { get; } = new();

    /// <summary>
    /// Replaced at each start, because the port can change; a reference kept across RestartAsync
    /// points to a disposed client.
    /// </summary>
    public HttpClient Http { get; private set; } = new();

    public Uri BaseAddress => Http.BaseAddress!;

    public ServerHost Host => host ?? throw new InvalidOperationException("The server is stopped.");

    public string OutboxFolder => Path.Combine(Options.DataDirectory, "outbox");

    /// <param name="postgresConnection">Stores in PostgreSQL instead of the data folder's SQLite file.</param>
    /// <param name="configure">Changes the options (limits, say) before the server starts.</param>
    /// <param name="services">Replaces services (the password hasher, say) after the server's own.</param>
    public static async Task<TestServer> StartAsync(ISocialTokenVerifier? social = null, string? postgresConnection = null,
        Action<ServerOptions>? configure = null, Action<IServiceCollection>? services = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-test-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { DataDirectory = folder };
        if (postgresConnection is not null) (options.Database, options.DatabaseConnection) = ("postgres", postgresConnection);
        // Runs after the folder and database are set, so a test can override those too.
        configure?.Invoke(options);
        var server = new TestServer(options, social, services);
        await server.StartHostAsync();
        return server;
    }

    public T Service<T>() where T : notnull => Host.Services.GetRequiredService<T>();

    public async Task RestartAsync()
    {
        await StopHostAsync();
        await StartHostAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopHostAsync();
        // A file still in use or a folder already gone must not fail a test that has otherwise
        // passed.
        try { Directory.Delete(Options.DataDirectory, recursive: true); } catch (IOException) { }
    }

    private async Task StartHostAsync()
    {
        // Port 0 lets the system pick a free port, so several servers can run side by side; the
        // real address is read from host.Addresses below.
        host = await ServerHost.StartAsync(Options, "http://127.0.0.1:0",
            logging => logging.AddProvider(Log).SetMinimumLevel(LogLevel.Trace),
            services =>
            {
                services.AddSingleton<TimeProvider>(Time);
                if (social is not null) services.AddSingleton(social);
                // The container resolves the last registration of a type, so a test's own services
                // win over the clock and the verifier added above.
                extraServices?.Invoke(services);
            });
        Http = new HttpClient { BaseAddress = new Uri(host.Addresses[0]), Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>A client whose connections come from another loopback address, as a second machine's would.</summary>
    public HttpClient ClientFrom(string localAddress)
    {
        var local = new IPEndPoint(IPAddress.Parse(localAddress), 0);
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    // Binding before connecting sets the source address, which is what the server
                    // sees as the remote address of the connection.
                    socket.Bind(local);
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    // From here the stream owns the socket and closes it; if binding or connecting
                    // fails, the catch below has to dispose it.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        // BaseAddress is read now, so a client made before a restart keeps the old port. The
        // caller disposes the client.
        return new HttpClient(handler) { BaseAddress = BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    private async Task StopHostAsync()
    {
        Http.Dispose();
        if (host is not null) await host.DisposeAsync();
        host = null;
    }
}
