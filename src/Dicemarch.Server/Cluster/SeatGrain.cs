using Orleans;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>A player's held seat. Alive while a seat is held, so an away player finds it again however long the match runs.</summary>
[KeepAlive]
public sealed class SeatGrain : Grain, ISeatGrain
{
    private string? room;

    public Task Hold(string roomName)
    {
        room = roomName;
        return Task.CompletedTask;
    }

    public Task Free(string roomName)
    {
        if (room != roomName) return Task.CompletedTask;
        room = null;
        DeactivateOnIdle();
        return Task.CompletedTask;
    }

    public Task<string?> Find()
    {
        if (room is null) DeactivateOnIdle();
        return Task.FromResult(room);
    }
}
