using Dicemarch.Server.Backend;
using Dicemarch.Server.Chat;
using Dicemarch.Server.Cluster;
using Dicemarch.Server.Identity;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Rooms;
using Dicemarch.Server.Social;
using Dicemarch.Server.Storage;
using Dicemarch.Server.Video;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Dicemarch.Server.Hosting;

/// <summary>
/// The whole server in one process: backend, room hub, chat hub and the social-network and video stand-ins. Used by the
/// standalone executable, by the desktop game (embedded) and by the tests.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    private readonly WebApplication app;

    private ServerHost(WebApplication app) => this.app = app;

    /// <summary>The addresses Kestrel actually bound (a port of 0 becomes the real port).</summary>
    public IReadOnlyList<string> Addresses =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];

    public IServiceProvider Services => app.Services;

    /// <param name="configureServices">Runs after every registration, so tests can replace a service (the clock, the social check).</param>
    public static async Task<ServerHost> StartAsync(ServerOptions options, string urls, Action<ILoggingBuilder>? logging = null,
        Action<IServiceCollection>? configureServices = null)
    {
        if (ClusterSetup.Check(options) is { } refusal) throw new ServerStartException(refusal);
        OwnerOnlyFiles.CreateFolder(options.DataDirectory);
        OwnerOnlyFiles.RestrictFolderAndFiles(Path.Combine(options.DataDirectory, "keys"));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(urls);
        var limits = ConnectionLimits.For(options);
        builder.WebHost.ConfigureKestrel(kestrel => limits.ApplyTo(kestrel.Limits, options));
        builder.Logging.ClearProviders();
        if (logging is not null) logging(builder.Logging);
        else builder.Logging.AddSimpleConsole(console => (console.SingleLine, console.TimestampFormat, console.UseUtcTimestamp) = (true, "yyyy-MM-dd HH:mm:ss ", true))
            .SetMinimumLevel(LogLevel.Warning);
        // Its request lines carry the query string, and a recovery link's token is in it.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        // It warns once per refused connection; ConnectionLimitMonitor sums them up instead.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);

        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(limits);
        builder.Services.AddHostedService<ConnectionLimitMonitor>();
        builder.Services.AddSingleton<RoomTokenService>();
        builder.Services.AddDicemarchStorage(options);
        builder.Services.AddBackend();
        builder.Services.AddMatchLedger();
        builder.Services.AddRoomService();
        builder.Services.AddChatService();
        builder.Services.AddSocialNetwork();
        builder.Services.AddVideoService();
        if (options.Cluster != ClusterMode.None) builder.AddCluster(options);
        configureServices?.Invoke(builder.Services);

        var app = builder.Build();
        // The hubs ping their clients from one shared heartbeat; the socket's own ping would be a timer per connection.
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.Zero });
        app.MapBackend();
        app.MapRoomService();
        app.MapChatService();
        app.MapSocialNetwork();
        app.MapVideoService();

        try
        {
            await DatabaseStartup.InitializeAsync(app.Services, options, app.Services.GetRequiredService<ILogger<ServerHost>>());
            // The matches running when the server last stopped go on; their players rejoin once it serves.
            // In a cluster a room comes back in its grain instead, wherever its players come back first.
            if (options.Cluster == ClusterMode.None)
                await app.Services.GetRequiredService<RoomDirectory>().RestoreAsync(app.Services.GetRequiredService<IRoomCheckpoints>());
            await app.StartAsync();
        }
        catch (Exception e)
        {
            await app.DisposeAsync();
            if (ClusterSetup.StartFailure(options, e) is { } failure) throw failure;
            throw;
        }
        return new ServerHost(app);
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
