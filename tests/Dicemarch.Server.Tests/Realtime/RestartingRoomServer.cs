using Dicemarch.Server.Hosting;
using Dicemarch.Server.Matches;
using Dicemarch.Server.Rooms;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Dicemarch.Server.Tests.Realtime;

/// <summary>
/// A server for refereed matches that a test stops and starts again on the same data folder, as a
/// process that was lost and started anew: one clock, seed choice and ledger across both runs.
/// </summary>
public sealed class RestartingRoomServer : RealtimeServer
{
    // Its players answer at once, many requests a millisecond: no flood limit.
    public RestartingRoomServer() => (Options.Realtime.MessagesPerSecond, Options.Realtime.MessageBurst) = (1_000_000, 1_000_000);

    /// <summary>One clock for both runs: the stopped server's rooms must not play on when it moves.</summary>
    public FakeTimeProvider Time { get; } = new();

    public ChosenSeeds Seeds { get; } = new();

    public RecordingLedger Ledger { get; } = new();

    public T Service<T>() where T : notnull => Host.Services.GetRequiredService<T>();

    /// <summary>Stops the server (its rooms' connections drop) and starts a new one on the same data.</summary>
    public async Task RestartAsync()
    {
        await Host.DisposeAsync();
        Host = await ServerHost.StartAsync(Options, "http://127.0.0.1:0", ConfigureLogging, ConfigureServices);
    }

    protected override void ConfigureServices(IServiceCollection services)
    {
        services.AddSingleton<TimeProvider>(Time);
        services.AddSingleton<MatchSeeds>(Seeds);
        services.AddSingleton<IMatchLedger>(Ledger);
    }
}
