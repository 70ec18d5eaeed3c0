using Orleans;

namespace Dicemarch.Server.Cluster;

/// <summary>A player's live room-hub connection; alive while it has one, however long it lasts.</summary>
[KeepAlive]
public sealed class RoomConnectionGrain : Grain, IRoomConnectionGrain
{
    private RoomMemberRef? current;

    public Task<RoomMemberRef?> Connect(RoomMemberRef member)
    {
        var replaced = current;
        current = member;
        return Task.FromResult(replaced);
    }

    public Task Disconnect(string connectionId)
    {
        if (current?.ConnectionId != connectionId) return Task.CompletedTask;
        current = null;
        DeactivateOnIdle();
        return Task.CompletedTask;
    }
}
