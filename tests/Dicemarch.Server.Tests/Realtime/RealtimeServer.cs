using Dicemarch.Game.platform.chat;
using Dicemarch.Game.platform.realtime;
using Dicemarch.Game.platform.rooms;
using Dicemarch.Server.Hosting;
using Dicemarch.Server.Identity;
using Dicemarch.Server.Tests.Backend;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>A real server on a loopback port with its own data folder, shared by the tests of a class.</summary>
public class RealtimeServer : IAsyncLifetime
{
    private int nextPlayer;

    public ServerHost Host { get; protected set; } = null!;

    public ServerOptions Options { get; } = new() { DataDirectory = Path.Combine(Path.GetTempPath(), "dicemarch-rt-" + Guid.NewGuid().ToString("N")) };

    public string Url => Host.Addresses[0];

    public RealtimeClientSettings ClientSettings => new() { ServerUrl = Url, KeepAliveInterval = TimeSpan.FromMilliseconds(250) };

    /// <summary>What the server logged, from Information up.</summary>
    public CapturedLog Log { get; } = new();

    public virtual async Task InitializeAsync() => Host = await ServerHost.StartAsync(Options, "http://127.0.0.1:0", ConfigureLogging, ConfigureServices);

    /// <summary>Runs after the server's own registrations, to add or replace one.</summary>
    protected virtual void ConfigureServices(IServiceCollection services)
    {
    }

    /// <summary>Where the server's log goes: into <see cref="Log"/> unless a fixture reads it another way.</summary>
    protected virtual void ConfigureLogging(ILoggingBuilder logging) => logging.AddProvider(Log).SetMinimumLevel(LogLevel.Information);

    public async Task DisposeAsync()
    {
        await Host.DisposeAsync();
        try { Directory.Delete(Options.DataDirectory, recursive: true); } catch (IOException) { }
    }

    /// <summary>A player id no other test uses.</summary>
    public string NewPlayerId(string name) => $"{name}-{Interlocked.Increment(ref nextPlayer)}-{Guid.NewGuid().ToString("N")[..8]}";

    public string Token(string playerId) => Host.Services.GetRequiredService<RoomTokenService>().Issue(playerId);

    public RoomServiceClient RoomClient(TestMainThread main, TimeProvider? time = null) => new(ClientSettings, main, time);

    public ChatServiceClient ChatClient(TestMainThread main) => new(ClientSettings, main);
}
