using Orleans;
using Orleans.Placement;
using Orleans.Runtime;

namespace Dicemarch.Server.Cluster;

/// <summary>
/// A player's held seat. Alive while a seat is held, so an away player finds it again however long
/// the match runs; made by the room, on the room's silo, so that a seat goes only with its room.
/// </summary>
[KeepAlive, PreferLocalPlacement]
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
