namespace Dicemarch.Server.Rooms;

/// <summary>Halts every room when the server stops, so that a stopped server's matches neither play on nor end.</summary>
public sealed class RoomShutdown(RoomDirectory directory) : IHostedService
{
    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => directory.HaltAsync().WaitAsync(cancellationToken);
}
