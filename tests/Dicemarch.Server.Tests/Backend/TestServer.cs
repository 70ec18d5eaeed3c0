using Dicemarch.Server.Backend;
using Dicemarch.Server.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Backend;

/// <summary>
/// The real server on a loopback port with its own temporary data folder and a clock the test
/// moves. Restarting keeps the folder, as a real restart would.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly ISocialTokenVerifier? social;
    private ServerHost? host;

    private TestServer(ServerOptions options, ISocialTokenVerifier? social)
    {
        Options = options;
        this.social = social;
    }

    public ServerOptions Options { get; }

    public FakeTimeProvider Time { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public CapturedLog Log { get; } = new();

    public HttpClient Http { get; private set; } = new();

    public Uri BaseAddress => Http.BaseAddress!;

    public ServerHost Host => host ?? throw new InvalidOperationException("The server is stopped.");

    public string OutboxFolder => Path.Combine(Options.DataDirectory, "outbox");

    /// <param name="postgresConnection">Stores in PostgreSQL instead of the data folder's SQLite file.</param>
    public static async Task<TestServer> StartAsync(ISocialTokenVerifier? social = null, string? postgresConnection = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "dicemarch-test-" + Guid.NewGuid().ToString("N"));
        var options = new ServerOptions { DataDirectory = folder };
        if (postgresConnection is not null) (options.Database, options.DatabaseConnection) = ("postgres", postgresConnection);
        var server = new TestServer(options, social);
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
        try { Directory.Delete(Options.DataDirectory, recursive: true); } catch (IOException) { }
    }

    private async Task StartHostAsync()
    {
        host = await ServerHost.StartAsync(Options, "http://127.0.0.1:0",
            logging => logging.AddProvider(Log).SetMinimumLevel(LogLevel.Trace),
            services =>
            {
                services.AddSingleton<TimeProvider>(Time);
                if (social is not null) services.AddSingleton(social);
            });
        Http = new HttpClient { BaseAddress = new Uri(host.Addresses[0]), Timeout = TimeSpan.FromSeconds(30) };
    }

    private async Task StopHostAsync()
    {
        Http.Dispose();
        if (host is not null) await host.DisposeAsync();
        host = null;
    }
}
